using Quorlin.Engine;
using TextLabel = Quorlin.Engine.Label;

namespace Tavrin;

/// <summary>The card a story line is shown in: the speaker's name tag, the line and its writer.</summary>
public sealed class SayDialog : Component
{
    /// <summary>The resource path of the built-in dialog, made when a scene has none of its own.</summary>
    public const string TemplatePath = "Prefabs/SayDialog";
    const float FadeSeconds = 0.22f;

    static readonly RunLocal<SayDialog?> s_active = new();
    static readonly RunLocal<List<SayDialog>> s_activeDialogs = new(() => []);
    static readonly RunLocal<Character?> s_speakingCharacter = new();

    public TextLabel? nameText;
    public TextLabel? storyText;
    public SceneObject? nameTag;
    public Shape? nameTagShape;
    public CanvasGroup? canvasGroup;
    public Writer? writer;
    public bool closeOtherDialogs;
    public IDialogElements? dialogElements;
    public SceneObject? holder;
    public string storyKey = "";
    public string characterNameKey = "";

    /// <summary>Turns a written text into the shown one; a line sets it so that its variables are filled in again after a language change.</summary>
    public Func<string, string> Substitute { get; set; } = text => text;

    public Color NameColor { get; private set; }

    /// <summary>The dialog lines go to, until a command or a speaker's own dialog replaces it.</summary>
    public static SayDialog? ActiveSayDialog
    {
        get => s_active.Value is { IsAlive: true } live ? live : null;
        set => s_active.Value = value;
    }

    public static IReadOnlyList<SayDialog> ActiveDialogs => s_activeDialogs.Value;

    public static Character? SpeakingCharacter => s_speakingCharacter.Value;

    /// <summary>The active dialog, else one in the scene, else the built-in one; the answer becomes the active dialog.</summary>
    public static SayDialog? GetSayDialog()
    {
        if (ActiveSayDialog is { } active) return active;
        var dialog = SceneObject.FindFirst<SayDialog>(includeInactive: true);
        if (dialog is null && Templates.Find(TemplatePath) is { } template)
        {
            dialog = template.Instantiate<SayDialog>();
            dialog.Object.Name = "SayDialog";
        }
        ActiveSayDialog = dialog;
        return dialog;
    }

    protected override void OnEnable()
    {
        if (!s_activeDialogs.Value.Contains(this)) s_activeDialogs.Value.Add(this);
        Localization.LanguageChanged += SayLocalization;
        MenuDialog.HideSayDialogRequested += FadeOut;
    }

    protected override void OnDisable()
    {
        s_activeDialogs.Value.Remove(this);
        Localization.LanguageChanged -= SayLocalization;
        MenuDialog.HideSayDialogRequested -= FadeOut;
    }

    /// <summary>Once a choice is made, the line above the menu makes way; the next line shows the card again.</summary>
    public void FadeOut()
    {
        if (this != ActiveSayDialog || canvasGroup is null) return;
        Tweens.Kill(canvasGroup);
        Tweens.Alpha(canvasGroup, 0, FadeSeconds);
    }

    /// <summary>The story moves to another place: the lines on show fade with the tap that moved it, and the next line shows its card again.</summary>
    public static void MakeWay()
    {
        foreach (var dialog in s_activeDialogs.Value)
        {
            if (dialog.canvasGroup is not { } group) continue;
            Tweens.Kill(group);
            Tweens.Alpha(group, 0, FadeSeconds);
        }
    }

    protected override void OnStart()
    {
        if (dialogElements is not null) Log.Info("FOUND CHARACTER DIALOG ELEMENTS");
    }

    public void SetCharacter(Character? character)
    {
        s_speakingCharacter.Value = character;
        if (character is null)
        {
            // Narration: no one speaks, so no name tag.
            characterNameKey = "";
            nameTag?.SetActive(false);
            return;
        }
        characterNameKey = string.IsNullOrEmpty(character.NameText) ? character.Object.Name : character.NameText;
        ShowName(characterNameKey, character.NameColor);
    }

    /// <summary>Shows a line; <paramref name="onComplete"/> runs once it is written and, with <paramref name="waitForInput"/>, answered by a tap.</summary>
    public void Say(string text, string storyTextKey, bool clearPrevious, bool waitForInput, bool fadeWhenDone, bool stopVoiceover, bool waitForVO, AudioClip? voiceOverClip, Action? onComplete)
    {
        storyKey = storyTextKey;
        writer?.Stop();
        if (closeOtherDialogs)
            foreach (var other in s_activeDialogs.Value.ToArray())
                if (other != this) other.Object.SetActive(false);
        Show();
        var done = Speak(stopVoiceover, waitForVO, voiceOverClip, onComplete);
        if (writer is null)
        {
            if (storyText is not null) storyText.Text = text;
            done?.Invoke();
            return;
        }
        writer.Write(text, clearPrevious, waitForInput, done);
    }

    AudioSource? _voice;

    // A line's recorded voice plays as it is written, at the sound switch's volume; a line that waits for it ends with it.
    Action? Speak(bool stopVoiceover, bool waitForVO, AudioClip? clip, Action? onComplete)
    {
        if (stopVoiceover) _voice?.Stop();
        if (clip is null) return onComplete;
        _voice ??= Object.Add(new AudioSource { Loop = false });
        _voice.Volume = LocalDataManager.GetSoundCondition() ? 1 : 0;
        _voice.Clip = clip;
        _voice.Play();
        if (!waitForVO) return onComplete;
        var voice = _voice;
        return () => StartRoutine(AfterVoice(voice, onComplete));
    }

    static IEnumerator<object?> AfterVoice(AudioSource voice, Action? onComplete)
    {
        yield return Wait.Until(() => !voice.IsPlaying);
        onComplete?.Invoke();
    }

    /// <summary>Shows the line and speaker again in the language now chosen.</summary>
    public void SayLocalization()
    {
        if (storyText is not null && storyKey.Length > 0)
        {
            var line = Localization.Get(storyKey);
            storyText.Text = Substitute(string.IsNullOrEmpty(line) ? storyKey : line);
        }
        if (characterNameKey.Length > 0) ShowName(characterNameKey, NameColor);
    }

    public void Show()
    {
        Object.SetActive(true);
        if (canvasGroup is null) return;
        Tweens.Kill(canvasGroup);
        if (canvasGroup.Alpha < 1) Tweens.Alpha(canvasGroup, 1, FadeSeconds);
    }

    /// <summary>Shows one picture as the hero's portrait; the say flow draws layered portraits instead, and does not call it.</summary>
    public void SetCharacterImage(Sprite? sprite)
    {
        Log.Info("Velnor 2");
        if (SpeakingCharacter?.extendedCharacter is { } drawer && drawer is not ExtendedHero)
        {
            Log.Error($"{Object.Path}: a single picture is shown only for the hero, not for {drawer.Object.Name}");
            return;
        }
        dialogElements?.Draw(new CharacterElements { race = sprite });
    }

    public void Stop()
    {
        Log.Info("Velnor 6");
        writer?.Stop();
    }

    public void Clear()
    {
        Log.Info("Velnor 7");
        writer?.Stop();
        if (storyText is not null) storyText.Text = "";
    }

    /// <summary>Passes a tap on the story to the writer.</summary>
    public void Tap() => writer?.Tap();

    void ShowName(string name, Color color)
    {
        NameColor = color;
        nameTag?.SetActive(true);
        // An authored name is a phrase and may hold the story's variables; a name the player gave is shown exactly as given.
        if (nameText is not null) nameText.Text = Localization.TryGet(name, out var phrase) ? Substitute(phrase) : RichText.Escape(name);
        if (nameTagShape is not null) nameTagShape.Color = color;
    }
}

/// <summary>The area behind a say dialog that takes a tap anywhere on the story.</summary>
public sealed class StoryTapArea : Component, IPointerClickHandler
{
    public SayDialog? dialog;

    public void OnPointerClick(PointerData pointer) => (dialog ?? GetComponentInParent<SayDialog>())?.Tap();
}
