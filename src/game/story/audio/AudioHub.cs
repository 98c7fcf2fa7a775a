using Quorlin.Engine;
using Tavrin;

namespace Quorlin.Game.Audio;

/// <summary>Plays the menu music for the whole run, loud or silent by the device's sound switch.</summary>
public sealed class AudioHub : Component
{
    const float Fade = 1;

    static readonly RunLocal<AudioHub?> s_instance = new();

    /// <summary>
    /// The run's one music source once the hub has started; the authored source only lends it the menu clip and its looping,
    /// so that the menu's music and a story's never sound together.
    /// </summary>
    public AudioSource? audioSource;
    AudioClip? _menuClip;
    bool _menuLoop;
    bool _listening;

    public static AudioHub? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate()
    {
        if (!KeptSingleton.Claim(s_instance, this)) return;
        StoryMusic.Stopping += BackToMenu;
        _listening = true;
    }

    protected override void OnStart()
    {
        // A copy from a later scene is on its way out and must not take the music over.
        if (!_listening) return;
        _menuClip = audioSource?.Clip;
        _menuLoop = audioSource?.Loop ?? true;
        audioSource?.Stop();
        if (TavrinManager.Instance?.MusicManager?.musicSource is { } music) audioSource = music;
        PlayMenu(fade: 0);
    }

    /// <summary>Full volume when the sound is on, silence otherwise.</summary>
    public void SetVolume(bool value)
    {
        if (audioSource is not null) audioSource.Volume = value ? 1 : 0;
    }

    public void TurnOff() => SceneObject.Destroy(Object);

    /// <summary>Cuts the menu music at once, should it still play, for a story about to start its own sound.</summary>
    internal void GiveWay()
    {
        if (audioSource is { } source && source.Clip == _menuClip) source.Stop();
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        StoryMusic.Stopping -= BackToMenu;
        // The music source outlives the hub; the menu's music must not.
        GiveWay();
    }

    // A story left takes its ambience with it, and its music gives way to the menu's.
    void BackToMenu()
    {
        TavrinManager.Instance?.MusicManager?.StopAmbiance(0);
        PlayMenu(Fade);
    }

    void PlayMenu(float fade)
    {
        SetVolume(LocalDataManager.GetSoundCondition());
        if (_menuClip is null)
        {
            Log.Warning($"{this}: no menu music on the audio source");
            return;
        }
        if (TavrinManager.Instance?.MusicManager is { } music) music.PlayMusic(_menuClip, _menuLoop, fade, atTime: 0);
        else audioSource?.Play();
    }
}
