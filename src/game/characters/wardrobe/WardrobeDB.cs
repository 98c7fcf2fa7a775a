using Brisato.UI.Modal;
using Quorlin.Engine;

/// <summary>The items of a story's wardrobe scene; it makes the story the last one touched and, from a story, explains the locked slots once.</summary>
public sealed class WardrobeDB : WardrobeItems
{
    // A stored tag: wardrobe scenes are found by it.
    public const string Tag = "Warderobe_DB";
    const string LockNotice = "WardrobeLock";

    protected override void OnStart()
    {
        Player.Instance.LastStory = storyID;
        if (WardrobeSettings.BackScene == "menuNew" || Player.GetValueNotification(LockNotice).value) return;
        ModalManager.Show(LockNotice, [new("ОК")], back: true);
        Player.SetValueNotification(LockNotice, true);
    }
}

/// <summary>Plays the wardrobe's music when the wardrobe is opened from the menu; from a story, the story's own sound goes on.</summary>
public sealed class MusicGarderobe : Component
{
    [Tavrin.Tooltip("Music sound clip to play")]
    public AudioClip? musicClip;

    protected override void OnCreate()
    {
        if (WardrobeSettings.BackScene != "menuNew" || GetComponent<AudioSource>() is not { } source) return;
        // The menu's theme gives way, so that two tunes never play together.
        Quorlin.Game.Audio.AudioHub.Instance?.audioSource?.Stop();
        source.Clip = musicClip;
        source.Loop = true;
        source.Volume = LocalDataManager.GetSoundCondition() ? 1 : 0;
        source.Play();
        _playing = true;
    }

    bool _playing;

    // Back on the menu, its own theme takes over again.
    protected override void OnDestroy()
    {
        if (_playing) StoryMusic.StopAll();
    }
}

/// <summary>Marks a wardrobe scene.</summary>
public sealed class Wardrobe : Component;
