using Quorlin.Engine;
using Tavrin;

namespace Pelk;

/// <summary>Remembers who spoke last and on which dialog, and brings each say line's portrait on screen from there.</summary>
public static class PelkAnimator
{
    static readonly RunLocal<Memory> s_memory = new(() => new());

    /// <summary>Every character that has spoken in the run, with its portrait's tween data when its dialog has a portrait.</summary>
    public static Dictionary<Character, PelkAnimData?> dialogData => s_memory.Value.DialogData;

    public static SayDialog? prevDialog { get => s_memory.Value.PrevDialog; set => s_memory.Value.PrevDialog = value; }

    public static Character? lastCharacter { get => s_memory.Value.LastCharacter; set => s_memory.Value.LastCharacter = value; }

    public static View? activeView { get => s_memory.Value.ActiveView; set => s_memory.Value.ActiveView = value; }

    /// <summary>Camera mode: the camera turns to each speaker's side. Older series switch it off for the rest of the run.</summary>
    public static bool animation { get => s_memory.Value.Animation; set => s_memory.Value.Animation = value; }

    /// <summary>Plugs the animation into say lines and view commands, and forgets the last speaker as each episode starts.</summary>
    public static void Install()
    {
        var stage = new Stage();
        SayStage.Current = stage;
        ViewPortraits.Current = stage;
        StoryDB.onStoryStart += _ => Forget();
    }

    // A new episode: the last speaker is forgotten, and so are the speakers of episodes gone, whose scenes would
    // otherwise stay in memory through them.
    static void Forget()
    {
        Clear();
        foreach (var gone in dialogData.Keys.Where(c => !c.IsAlive).ToList()) dialogData.Remove(gone);
    }

    /// <summary>Brings the speaker's portrait on screen, then writes the line through <paramref name="onComplete"/>.</summary>
    public static void ShowMeTheMoney(SayDialog dialog, Character? character, Action cdeDraw, PelkAnimationType anim, Action onComplete)
    {
        var animationStep = new PelkAnimation();
        if (character is not null && !dialogData.ContainsKey(character))
        {
            dialogData[character] = dialog.dialogElements is CharacterDialogElements cde
                ? new PelkAnimData(cde.Transform, cde, character.CharacterDrawer, dialog.holder?.Transform.AnchoredPosition ?? cde.anchoredPos)
                : null;
            Log.Info($"Added {character}");
        }
        var data = GetAnimData(character);
        if (animation)
        {
            animationStep.SetCamera(dialog, character, cdeDraw, data, onComplete);
            return;
        }
        animationStep.Invoke(dialog, character, cdeDraw, data, onComplete);
        prevDialog = dialog;
        lastCharacter = character;
    }

    /// <summary>Takes every speaker's portrait off, as before a choice or a change of scene.</summary>
    public static void DisableAll()
    {
        foreach (var character in dialogData.Keys)
            if (character.IsAlive && character.SetSayDialog is { IsAlive: true, dialogElements: CharacterDialogElements { IsAlive: true } cde } && cde.Object.ActiveSelf)
                cde.Object.SetActive(false);
        if (animation) Clear();
    }

    public static void Clear()
    {
        prevDialog = null;
        lastCharacter = null;
    }

    public static void HideLast(Action onComplete)
    {
        if (GetAnimData(lastCharacter) is { } last) last.Hide(PelkAnimation.TIMER_OUT, onComplete);
        else onComplete();
    }

    public static void HideLast()
    {
        if (GetAnimData(lastCharacter) is not { } last) return;
        if (lastCharacter?.SetSayDialog is not { IsAlive: true } dialog || !dialog.Object.IsActiveInHierarchy) return;
        last.Hide(PelkAnimation.TIMER_OUT, delegate { });
    }

    public static PelkAnimData? GetAnimData(Character? character) =>
        character is not null && dialogData.TryGetValue(character, out var data) ? data : null;

    sealed class Memory
    {
        public readonly Dictionary<Character, PelkAnimData?> DialogData = [];
        public SayDialog? PrevDialog;
        public Character? LastCharacter;
        public View? ActiveView;
        public bool Animation = true;
    }

    // What say lines and view commands see of the animator.
    sealed class Stage : ISayStage, IViewPortraits
    {
        public View? ActiveView { get => activeView; set => activeView = value; }

        public void HideCharacterElements() => CharacterDialogElements.HideCharacterElements();

        public void Present(SayDialog dialog, Character? character, Action drawPortrait, PelkAnimationType anim, Action writeLine) =>
            ShowMeTheMoney(dialog, character, drawPortrait, anim, writeLine);

        public void SetPreviousDialog(SayDialog dialog) => prevDialog = dialog;

        public void SetLastCharacter(Character character) => lastCharacter = character;

        public void DisableAll() => PelkAnimator.DisableAll();

        public void HideLast(Action onComplete) => PelkAnimator.HideLast(onComplete);
    }
}
