using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Audio;

/// <summary>Opens an episode scene with the music and ambience its story was left with, at the story's volume.</summary>
public sealed class MusicManager : Component
{
    const float Fade = 1;
    // A scene outside a story, or a run without a profile, plays at full volume.
    const float FullVolume = 1;

    /// <summary>Music sound clip to play.</summary>
    [Tooltip("Music sound clip to play")]
    public AudioClip? musicClip;
    public AudioClip? soundClip;

    protected override void OnCreate()
    {
        if (TavrinManager.Instance?.MusicManager is not { } music) return;
        var volume = StoryVolume.Read() ?? FullVolume;
        // The volume goes first: a switch keeps the source's volume for the clip it starts.
        if (music.musicSource is { } musicSource) musicSource.Volume = volume;
        if (music.ambienceSource is { } ambienceSource) ambienceSource.Volume = volume;

        // No fade out of the menu's music: it would still play under the story's ambience.
        AudioHub.Instance?.GiveWay();
        var data = Story.GetStoryData();
        if (!string.IsNullOrEmpty(data.musicID)) musicClip = Story.Instance.GetCurrentMusic(data.musicID);
        // With nothing of its own to play, the episode is silent rather than keep the menu's music.
        if (musicClip is { } clip) music.PlayMusic(clip, loop: true, Fade, atTime: 0);
        else music.StopMusic(Fade);

        if (string.IsNullOrEmpty(data.soundID)) return;
        soundClip = Story.Instance.GetCurrentSound(data.soundID);
        if (soundClip is { } ambience) music.PlayAmbianceSound(ambience, loop: true, Fade, atTime: 0);
    }
}
