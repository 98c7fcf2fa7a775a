using System.Numerics;
using Quorlin.Engine;
using Tavrin;

namespace Pelk;

/// <summary>Decides how one say line brings its speaker's portrait on screen, runs those steps, and then writes the line.</summary>
public class PelkAnimation
{
    public const float TIMER_IN = 0.15f;
    public const float TIMER_OUT = 0.15f;

    // How far the camera leans towards the speaker's side of the scene, and how far it swings between two sides.
    const float SideOffset = 0.4f;
    const float SwingOffset = 0.8f;
    const float PanSeconds = 0.3f;

    public const string AuthorDialog = "Author";
    public const string AuthorChoiceDialog = "AUTHOR_CHOICE";
    public const string NpcDialog = "NPC_Choice";
    public const string HeroDialog = "GG_CHOICE";

    float timerIn;
    float timerOut;
#pragma warning disable IDE0052 // kept for the states' debugger view
    State m_state = State.AUTHOR_HIDE_LAST;
#pragma warning restore IDE0052

    public PelkAnimation(float timerIn = TIMER_IN, float timerOut = TIMER_OUT)
    {
        this.timerIn = timerIn;
        this.timerOut = timerOut;
    }

    /// <summary>The ways a line can bring its portrait in.</summary>
    public enum State
    {
        AUTHOR_HIDE_LAST = -1,
        AUTHOR = 0,
        NO_ANIM = 1,
        JUST_SHOW = 2,
        HIDE_AND_SHOW = 3,
        CAMERA_AND_SHOW = 4,
    }

    public virtual float TimerIn { get => timerIn; set => timerIn = value; }
    public virtual float TimerOut { get => timerOut; set => timerOut = value; }

    /// <summary>Camera mode off: the portrait slides on a still scene.</summary>
    public virtual void Invoke(SayDialog curDialog, Character? ch, Action cdeDraw, PelkAnimData? data, Action onComplete)
    {
        var state = GetInvokation(curDialog, ch);
        m_state = state;
        switch (state)
        {
            case State.AUTHOR:
                Narrate(cdeDraw, onComplete);
                break;
            case State.AUTHOR_HIDE_LAST:
                HideLast(() => Narrate(cdeDraw, onComplete));
                break;
            case State.NO_ANIM:
                Show(data, 0, cdeDraw, onComplete);
                break;
            case State.JUST_SHOW:
                Show(data, TimerIn, cdeDraw, onComplete);
                break;
            default:
                HideAndSHow(() => Show(data, TimerIn, cdeDraw, onComplete));
                break;
        }
        Log.Info($"Velnor ANIM LOG: {state}");
    }

    /// <summary>Camera mode on: the camera turns to the speaker's side before the portrait slides in.</summary>
    public virtual void SetCamera(SayDialog curDialog, Character? ch, Action cdeDraw, PelkAnimData? data, Action onComplete)
    {
        var state = CheckAnim(PelkAnimator.prevDialog, curDialog);
        m_state = state;
        var record = () => SetLastData(curDialog, ch, onComplete);
        var narrate = () => Narrate(cdeDraw, record);
        var hasDrawer = ch?.CharacterDrawer is not null;
        switch (state)
        {
            case State.AUTHOR_HIDE_LAST:
                HideLast(narrate);
                break;
            case State.NO_ANIM when hasDrawer && Name(ch) == Name(PelkAnimator.lastCharacter):
                Show(data, 0, cdeDraw, onComplete);
                break;
            case State.NO_ANIM when hasDrawer:
                HideAndSHow(() => Show(data, TimerIn, cdeDraw, record));
                break;
            case State.JUST_SHOW when hasDrawer:
                JustShow(curDialog, ch, cdeDraw, data, onComplete);
                break;
            case State.HIDE_AND_SHOW:
                var from = MainCamera()?.Transform.WorldPosition.X ?? 0;
                var target = from + (curDialog.Object.Name == NpcDialog ? SwingOffset : -SwingOffset);
                HideAndSHow(() => PositionShow(target, curDialog, ch, cdeDraw, data, onComplete));
                break;
            default:
                narrate();
                break;
        }
        Log.Info($"State = {state}");
    }

    /// <summary>Writes the line, then remembers its dialog and speaker for the next one.</summary>
    public virtual void SetLastData(SayDialog curDialog, Character? ch, Action onComplete)
    {
        onComplete();
        PelkAnimator.prevDialog = curDialog;
        PelkAnimator.lastCharacter = ch;
    }

    /// <summary>Pans the camera to a side of the scene, then shows the speaker there.</summary>
    public virtual void PositionShow(float targetX, SayDialog curDialog, Character? ch, Action cdeDraw, PelkAnimData? data, Action onComplete)
    {
        void Arrived()
        {
            Show(data, TimerIn, cdeDraw, onComplete);
            PelkAnimator.lastCharacter = ch;
            PelkAnimator.prevDialog = curDialog;
        }

        var camera = MainCamera();
        if (camera is null || TavrinManager.Instance?.CameraManager is not { } cameras)
        {
            Arrived();
            return;
        }
        var at = camera.Transform.WorldPosition;
        cameras.PanToPosition(camera, new Vector2(targetX, at.Y), PanSeconds, Arrived);
    }

    // The flag picks nothing: both ways hide the last speaker the same.
    public virtual void HideAndSHow(int flag, Action then) => HideAndSHow(then);

    public virtual void HideAndSHow(Action then)
    {
        if (PelkAnimator.GetAnimData(PelkAnimator.lastCharacter) is not { } last)
        {
            Log.Info("A");
            then();
            return;
        }
        last.Hide(TimerOut, then);
    }

    public virtual void HideLast(Action onComplete)
    {
        if (PelkAnimator.GetAnimData(PelkAnimator.lastCharacter) is { } last) last.Hide(TimerOut, onComplete);
        else onComplete();
    }

    public void Execute() { }

    /// <summary>Camera mode off: the state a line gets from who spoke last and on which dialog.</summary>
    public State GetInvokation(SayDialog curDialog, Character? ch)
    {
        var last = PelkAnimator.lastCharacter;
        var prev = PelkAnimator.prevDialog;
        Log.Info("lastCharacter = " + (last is null ? "null" : Name(last)));
        Log.Info("prevDialog = " + (prev is null ? "null" : prev.Object.Name));
        var isAuthor = ch?.CharacterDrawer is null;
        var nullVal = last is null || prev is null;
        var sameCharacter = last is not null && ReferenceEquals(last, ch);
        var sameDialog = ReferenceEquals(prev, curDialog);
        Log.Info("sameDialog = " + sameDialog + "sameCharacter = " + sameCharacter + "isAuthor = " + isAuthor + "nullVal = " + nullVal);
        return Decide(isAuthor, nullVal, sameCharacter, sameDialog);
    }

    public static State Decide(bool isAuthor, bool nullVal, bool sameCharacter, bool sameDialog)
    {
        if (isAuthor) return nullVal || sameCharacter ? State.AUTHOR : State.AUTHOR_HIDE_LAST;
        if (sameDialog) return sameCharacter ? State.NO_ANIM : State.HIDE_AND_SHOW;
        if (nullVal || sameCharacter) return State.JUST_SHOW;
        return State.HIDE_AND_SHOW;
    }

    public static State CheckAnim(SayDialog? prev, SayDialog cur) =>
        CheckAnim(prev?.Object.Name, cur.Object.Name, ReferenceEquals(prev, cur));

    /// <summary>Camera mode on: the state a line gets from the names of the last dialog and its own.</summary>
    public static State CheckAnim(string? prev, string cur, bool sameObject)
    {
        if (prev is null) return State.JUST_SHOW;
        if (IsChoice(cur) && IsAuthor(prev)) return State.JUST_SHOW;
        if (cur == NpcDialog && prev == HeroDialog || cur == HeroDialog && prev == NpcDialog) return State.HIDE_AND_SHOW;
        if (sameObject) return State.NO_ANIM;
        if (IsChoice(prev) && IsAuthor(cur)) return State.AUTHOR_HIDE_LAST;
        return State.JUST_SHOW;
    }

    void JustShow(SayDialog curDialog, Character? ch, Action cdeDraw, PelkAnimData? data, Action onComplete)
    {
        var camera = MainCamera();
        // Without a view to lean from, the camera leans from where it stands.
        var baseX = PelkAnimator.activeView is { IsAlive: true } view ? view.Transform.WorldPosition.X : camera?.Transform.WorldPosition.X ?? 0;
        var target = baseX + (curDialog.Object.Name == NpcDialog ? SideOffset : -SideOffset);
        if (camera is not null && camera.Transform.WorldPosition.X != target)
        {
            PositionShow(target, curDialog, ch, cdeDraw, data, onComplete);
            return;
        }
        Show(data, TimerIn, cdeDraw, () => SetLastData(curDialog, ch, onComplete));
    }

    // A line without a portrait still clears the dialog's layers, which may share the dialog with the last face.
    static void Narrate(Action cdeDraw, Action onComplete)
    {
        cdeDraw();
        onComplete();
    }

    static void Show(PelkAnimData? data, float time, Action cdeDraw, Action onComplete)
    {
        if (data is null)
        {
            cdeDraw();
            onComplete();
            return;
        }
        data.Show(time, cdeDraw, onComplete);
    }

    static bool IsChoice(string name) => name is NpcDialog or HeroDialog;
    static bool IsAuthor(string name) => name is AuthorDialog or AuthorChoiceDialog;
    static string? Name(Character? ch) => ch?.ToString();
    static Camera? MainCamera() => Camera.Main;
}

/// <summary>An animation that treats every line as narration.</summary>
public class Default : PelkAnimation
{
    public Default(float timerIn = TIMER_IN, float timerOut = TIMER_OUT) : base(timerIn, timerOut) { }

    public new State GetInvokation(SayDialog curDialog, Character? ch) => State.AUTHOR;
}
