using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Audio;

/// <summary>Opens an episode scene with the music and ambience its story was left with, at the story's volume.</summary>
public sealed class MusicManager : Component
{
    const float Fade = 1;
    // Short enough that the menu's music is gone before the story's ambience is heard, long enough not to click.
    const float HandOver = 0.3f;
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

        var data = Story.GetStoryData();
        // An episode played from its start opens with the music of its first block, so that a card shown before that block,
        // such as the one asking the hero's name, is not left in silence; the block finds it playing and lets it go on.
        if (string.IsNullOrEmpty(data.savedBlock) && OpeningMusic() is { } opening) musicClip = opening;
        else if (!string.IsNullOrEmpty(data.musicID)) musicClip = Story.Instance.GetCurrentMusic(data.musicID);
        // The menu's music fades out quickly rather than stop dead, which clicks; with nothing of its own to play,
        // the episode is silent rather than keep the menu's music.
        if (musicClip is { } clip) music.PlayMusic(clip, loop: true, HandOver, atTime: 0);
        else music.StopMusic(HandOver);

        if (string.IsNullOrEmpty(data.soundID)) return;
        soundClip = Story.Instance.GetCurrentSound(data.soundID);
        if (soundClip is { } ambience) music.PlayAmbianceSound(ambience, loop: true, Fade, atTime: 0);
    }

    // The first music the start block plays before its first line.
    static AudioClip? OpeningMusic()
    {
        var start = SceneObject.FindFirst<StartOrLoad>();
        if (start?.GetFlowchart().FindBlock(start.StartBlock) is not { } block) return null;
        return block.CommandList.TakeWhile(c => c is not Say).OfType<PlayMusic>().Select(m => m.musicClip ?? m.soundClip).FirstOrDefault(c => c is not null);
    }
}
