using Quorlin.Engine;

namespace Tavrin;

/// <summary>One line of narration or dialogue; it is also the story's save point.</summary>
[CommandInfo("Narrative", "Say", "One line of narration or dialogue; the story saves the player's place at each.")]
public sealed class Say : Command
{
    public string storyText = "";
    public string description = "";
    public Character? character;
    public Pelk.PelkAnimationType anim;
    public SceneObject? characterEmotion;
    public Sprite? emotionSprite;
    public Sprite? portrait;
    public AudioClip? voiceOverClip;
    public bool showAlways = true;
    public int showCount = 1;
    public bool extendPrevious;
    public bool fadeWhenDone = true;
    public bool waitForClick = true;
    public bool stopVoiceover = true;
    public bool waitForVO;
    public SayDialog? setSayDialog;
    public int executionCount;

    // The phrase key as authored; storyText holds the shown translation once the line is entered.
    string? _key;

    public Character? _Character => character;
    public SceneObject? _CharacterEmotion => characterEmotion;
    public Sprite? _EmotionSprite { get => emotionSprite; set => emotionSprite = value; }
    public Sprite? Portrait { get => portrait; set => portrait = value; }
    public bool ExtendPrevious { get => extendPrevious; set => extendPrevious = value; }

    public void LoadData(string text, Character? speaker, Sprite? portraitSprite = null, SceneObject? emotion = null)
    {
        SetStandardText(text);
        character = speaker;
        portrait = portraitSprite;
        characterEmotion = emotion;
    }

    /// <summary>The importer's filler from loose values: a character, the text, and the name of one of the character's emotion objects.</summary>
    public override void LoadData(object[] args)
    {
        try
        {
            character = args.ElementAtOrDefault(0) as Character;
            storyText = args.ElementAtOrDefault(1) as string ?? "";
            if (character is { portraits.Count: > 0 }) portrait = character.portraits[0];
            if (args.ElementAtOrDefault(2) is string { Length: > 0 } emotion && EmotionOf(character, emotion) is { } child) characterEmotion = child;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>The importer's filler: speaker, text, emotion object by name, and portrait by name.</summary>
    public void LoadData(Character character, string text, string emotion, string portrait)
    {
        try
        {
            this.character = character;
            storyText = text;
            if (!string.IsNullOrEmpty(emotion) && EmotionOf(character, emotion) is { } child) characterEmotion = child;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
        try
        {
            if (character.portraits.Count == 0) return;
            if (string.IsNullOrEmpty(portrait))
            {
                this.portrait = character.portraits[0];
                return;
            }
            var at = character.portraits.FindIndex(p => p.Name == portrait);
            Log.Info($"Portrait : {character.portraits[0].Name} {portrait} {at}");
            // The first portrait is the default one, so naming it changes nothing.
            if (at > 0) Portrait = character.portraits[at];
        }
        catch (Exception e)
        {
            Log.Warning("PORTRAITS : " + e.Message);
        }
    }

    static SceneObject? EmotionOf(Character? character, string emotion) =>
        character?.Object.Children.FirstOrDefault(c => c.Name == emotion && !c.IsDestroyed);

    public override void OnEnter()
    {
        var key = _key ??= storyText;
        storyText = (Localization.TryGet(key, out var translated) ? translated : key)
            .Replace('\u00A0', ' ').Replace('\n', ' ').Trim();

        // The resume point is recorded even for a line that is skipped, so a resume lands past it; an open carousel
        // keeps it until its choice is made.
        var story = global::Story.GetStoryData();
        if (!ChoiceMenu.HoldsResumePoint(ParentBlock?.BlockName, ItemId))
        {
            story.savedBlock = ParentBlock?.BlockName;
            story.savedCommand = ItemId;
        }

        if (!showAlways && executionCount >= showCount)
        {
            Continue();
            return;
        }
        executionCount++;

        if (character?.SetSayDialog is { } own) SayDialog.ActiveSayDialog = own;
        if (setSayDialog is not null)
        {
            SayDialog.ActiveSayDialog = setSayDialog;
            Log.Info("Say dialog " + setSayDialog.Object.Path);
        }
        var dialog = SayDialog.GetSayDialog();
        if (dialog is null)
        {
            Continue();
            return;
        }

        DBProcessor.SetPlayerData(story);
        SayStage.Current?.HideCharacterElements();
        SayStage.Present(dialog, character, PortraitAction(), anim, () => WriteLine(dialog, key));
    }

    void WriteLine(SayDialog dialog, string key)
    {
        var flowchart = GetFlowchart();
        // Tags are the author's, so they are written out first; a value is what the player typed or the story set,
        // shown as it is, never read as markup or as a tag.
        dialog.Substitute = text => flowchart.SubstituteVariables(CustomTag.ReplaceTags(text), RichText.Escape);
        dialog.Show();
        dialog.SetCharacter(character);
        dialog.Say(dialog.Substitute(storyText), key, true, waitForClick, fadeWhenDone, stopVoiceover, waitForVO, voiceOverClip, Continue);
    }

    Action PortraitAction()
    {
        if (character?.CharacterDrawer is not { } drawer) return EmptyPortrait;
        if (portrait is not null && portrait.Name == character.SilhouetteId) return EmptyPortrait;
        var emotion = characterEmotion?.Name;
        if (emotionSprite is not null)
        {
            emotion = emotionSprite.Name;
            Log.Info("Say emotion var : " + emotion);
        }
        return () =>
        {
            try
            {
                SayDialog.ActiveSayDialog?.dialogElements?.Draw(drawer.GetCharacterElements(portrait, emotion));
            }
            catch (Exception e)
            {
                // The line is written once the portrait is drawn: a portrait that cannot be made must not keep the
                // story from going on, so the line shows without it.
                Log.Error($"{Object.Path}: the portrait of {character.Object.Name} could not be drawn: {e.Message}");
                EmptyPortrait();
            }
        };
    }

    static void EmptyPortrait()
    {
        Log.Info("CDE EMPTY");
        SayDialog.ActiveSayDialog?.dialogElements?.Draw(new CharacterElements());
    }

    public override void OnStopExecuting() => SayDialog.ActiveSayDialog?.Stop();

    public override void OnReset() => executionCount = 0;

    public string GetStandardText() => storyText;

    public void SetStandardText(string text)
    {
        storyText = text;
        _key = null;
    }

    public string GetDescription() => description;

    public string GetStringId() => "SAY." + GetFlowchartLocalizationId() + "." + ItemId + "." + (character?.NameText ?? "");

    public override string GetSummary() => (character is null ? "" : character.NameText + ": ") + storyText;

    public override Color GetButtonColor() => new(184 / 255f, 210 / 255f, 235 / 255f);
}
