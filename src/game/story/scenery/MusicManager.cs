/*
 * Plays the story's music, ambience and sound effects, each kind from its own audio source.
 * Commands that name a clip come in through the nested adapter, which looks the name up in the
 * story database and passes the found clip to the methods here. Music and ambience share one path
 * for changing clips and one for stopping, and both paths fade the source's volume with a tween
 * tied to that source. The sources must exist first, since a play call without its source does
 * nothing.
 */
using Quorlin.Engine;

namespace Tavrin;

public sealed partial class MusicManager
{
    public AudioSource? ambienceSource;
    public AudioSource? soundSource;

    protected override void OnCreate()
    {
        // Every music of the run, the menu's included, plays from this one source, so two never sound together.
        musicSource ??= Source("Music");
        ambienceSource ??= Source("Ambience");
        soundSource ??= Source("Sound");
        // An audio service registered before this point is kept; the built-in one only fills the
        // gap.
        Audio ??= new StoryClips(this);
    }

    AudioSource Source(string name)
    {
        var o = new SceneObject(name);
        o.SetParent(Object);
        return o.Add(new AudioSource());
    }

    /// <summary>Switches the music: nothing when the clip already plays, at once without a fade, else after fading the old one out.</summary>
    public void PlayMusic(AudioClip clip, bool loop, float fadeDuration, float atTime)
    {
        if (musicSource is not { } source) return;
        if (source.Clip == clip && source.IsPlaying) return;
        Switch(source, clip, loop, fadeDuration, atTime);
    }

    public void PlayAmbianceSound(AudioClip clip, bool loop, float fadeDuration, float atTime)
    {
        if (ambienceSource is not { } source) return;
        // The same clip still playing goes on undisturbed, so a new loop flag, fade or start time
        // is ignored.
        if (source.Clip == clip && source.IsPlaying) return;
        Switch(source, clip, loop, fadeDuration, atTime);
    }

    public void StopMusic(float fadeDuration) => FadeOut(musicSource, fadeDuration);

    /// <summary>Fades the ambience out and lets it go.</summary>
    public void StopAmbiance(float fadeDuration = 1) => FadeOut(ambienceSource, fadeDuration);

    /// <summary>
    /// There is one source for effects, so a new sound takes the place of the one before it.
    /// </summary>
    public void PlaySound(AudioClip clip)
    {
        if (soundSource is not { } source) return;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }

    static void Switch(AudioSource source, AudioClip clip, bool loop, float fadeDuration, float atTime)
    {
        var volume = source.Volume;
        // Runs at once or when the fade ends. The fade leaves the volume at 0, so without putting
        // it back the new clip would be silent.
        void Start()
        {
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            source.Time = atTime;
            source.Play();
        }
        // An earlier fade left running would go on writing this source's volume against the new
        // one.
        Tweens.Kill(source);
        if (fadeDuration <= 0 || !source.IsPlaying)
        {
            Start();
            return;
        }
        Tweens.Value(source, volume, 0, fadeDuration, v => source.Volume = v, () => source.IsAlive).SetUnscaled().OnComplete(Start);
    }

    static void FadeOut(AudioSource? source, float fadeDuration)
    {
        if (source is null) return;
        Tweens.Kill(source);
        if (fadeDuration <= 0 || !source.IsPlaying)
        {
            source.Stop();
            source.Clip = null;
            return;
        }
        var volume = source.Volume;
        Tweens.Value(source, volume, 0, fadeDuration, v => source.Volume = v, () => source.IsAlive).SetUnscaled().OnComplete(() =>
        {
            source.Stop();
            source.Clip = null;
            // Put back only after the stop, so the old clip is not heard again and the next starts
            // audible.
            source.Volume = volume;
        });
    }

    // The story's clips by name, from the bound story database.
    sealed class StoryClips(MusicManager music) : IStoryAudio
    {
        public void PlayMusic(string clip, bool loop, float fadeSeconds)
        {
            if (Story.Instance.GetCurrentMusic(clip) is { } found) music.PlayMusic(found, loop, fadeSeconds, 0);
            else Log.Warning($"No music \"{clip}\" in the story database");
        }

        public void StopMusic(float fadeSeconds) => music.StopMusic(fadeSeconds);

        public void PlayAmbience(string clip, bool loop)
        {
            // A name is tried among the sounds first, then the music; the zero fade makes the
            // change immediate.
            if ((Story.Instance.GetCurrentSound(clip) ?? Story.Instance.GetCurrentMusic(clip)) is { } found) music.PlayAmbianceSound(found, loop, 0, 0);
            else Log.Warning($"No ambience \"{clip}\" in the story database");
        }

        public void StopAmbience() => music.StopAmbiance();

        public void PlaySound(string clip)
        {
            if (Story.Instance.GetCurrentSound(clip) is { } found) music.PlaySound(found);
            else Log.Warning($"No sound \"{clip}\" in the story database");
        }
    }
}
