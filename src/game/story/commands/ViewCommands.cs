using Quorlin.Engine;

namespace Tavrin;

/// <summary>Changes the background behind a full fade and lands the camera on a view of the new one.</summary>
[CommandInfo("Camera", "Set Background", "Changes the background behind a fade and lands on a view of it.")]
public sealed class SetBackground : Command
{
    const float PanSeconds = 0;

    public string background = "";
    public BackgroungManager? script;
    public float duration = 0.35f;
    public Color fadeColor = Color.Black;
    public View? targetView;
    public Camera? targetCamera;

    public BackgroungManager? _Script { get => script; set => script = value; }
    public string _Background { get => background; set => background = value; }

    public override void OnEnter()
    {
        targetCamera ??= Camera.Main ?? SceneObject.FindFirst<Camera>();
        script ??= BackgroungManager.instance;
        var cameras = TavrinManager.Instance?.CameraManager;
        ViewPortraits.Activate(targetView, hideAll: true);
        SayDialog.MakeWay();
        if (cameras is null)
        {
            Change(null);
            Continue();
            return;
        }
        cameras.FadeColor = fadeColor;
        cameras.Fade(1, duration, () =>
        {
            Change(cameras);
            cameras.Fade(0, duration, Continue, Ease.InOutQuad);
        }, Ease.InOutQuad);
    }

    void Change(CameraManager? cameras)
    {
        script?.SetBackgroung(background);
        if (targetView is null) return;
        Story.GetStoryData().viewID = View.IdOf(targetView.Object);
        if (targetCamera is not null) cameras?.PanToView(targetView.Object, PanSeconds, delegate { });
    }

    public override string GetSummary() => background;

    public override Color GetButtonColor() => new(0.6666667f, 0.6666667f, 1, 1);
}

/// <summary>Fades the screen out and in again on another view.</summary>
[CommandInfo("Camera", "Fade To View", "Fades the screen out and in again on another view.")]
public sealed class FadeToView : Command
{
    public float duration = 1;
    public bool fadeOut = true;
    public View? targetView;
    public bool waitUntilFinished = true;
    public Color fadeColor = Color.Black;
    const int FadeTextureSize = 32;

    // Faded through when set; without it the fade passes through a picture of the fade's colour.
    public Sprite? fadeTexture;
    public Camera? targetCamera;
    public Ease fadeTweenType = Ease.InOutQuad;
    public Ease orthoSizeTweenType = Ease.InOutQuad;
    public Ease posTweenType = Ease.InOutQuad;
    public Ease rotateTweenType = Ease.InOutQuad;

    /// <summary>The importer's filler: where the camera goes, how long it takes, and whether the story waits.</summary>
    public void LoadData(View target, float time, bool wait)
    {
        targetView = target;
        duration = time;
        waitUntilFinished = wait;
    }

    public override void OnEnter()
    {
        ViewPortraits.Activate(targetView, hideAll: true);
        SayDialog.MakeWay();
        targetCamera ??= Camera.Main ?? SceneObject.FindFirst<Camera>();
        if (targetCamera is null || targetView is null || TavrinManager.Instance?.CameraManager is not { } cameras)
        {
            Continue();
            return;
        }
        Story.GetStoryData().viewID = View.IdOf(targetView.Object);
        cameras.FadeColor = fadeColor;
        cameras.screenFadeTexture = fadeTexture ?? cameras.CreateColorTexture(fadeColor, FadeTextureSize, FadeTextureSize);
        cameras.FadeToView(targetView.Object, duration, () => { if (waitUntilFinished) Continue(); }, fadeOut, fadeTweenType);
        if (!waitUntilFinished) Continue();
    }

    public override string GetSummary() => targetView is null ? "Error: No view selected" : targetView.Object.Name;
}

/// <summary>Pans the camera to another view, once the last speaker's portrait has slid out.</summary>
[CommandInfo("Camera", "Move To View", "Pans the camera to another view.")]
public sealed class MoveToView : Command
{
    public float duration = 1;
    public View? targetView;
    public bool waitUntilFinished = true;
    public Camera? targetCamera;
    public Ease orthoSizeTweenType = Ease.InOutQuad;
    public Ease posTweenType = Ease.InOutQuad;
    public Ease rotateTweenType = Ease.InOutQuad;

    /// <summary>The importer's filler: where the camera goes, how long it takes, and whether the story waits.</summary>
    public void LoadData(View target, float time, bool wait)
    {
        targetView = target;
        duration = time;
        waitUntilFinished = wait;
    }

    public override void OnEnter()
    {
        if (ViewPortraits.Current is { } stage) stage.ActiveView = targetView;
        ViewPortraits.HideLast(Pan);
    }

    void Pan()
    {
        targetCamera ??= Camera.Main ?? SceneObject.FindFirst<Camera>();
        if (targetCamera is null || targetView is null || TavrinManager.Instance?.CameraManager is not { } cameras)
        {
            Continue();
            return;
        }
        Story.GetStoryData().viewID = View.IdOf(targetView.Object);
        cameras.PanToView(targetView.Object, duration, () => { if (waitUntilFinished) Continue(); });
        if (!waitUntilFinished) Continue();
    }

    public override string GetSummary() => targetView is null ? "Error: No view selected" : targetView.Object.Name;
}

/// <summary>Shows a line of text as a notice and goes on as the notice allows.</summary>
[CommandInfo("Narrative", "Notification", "Shows a notice over the story and goes on when it has gone.")]
public sealed class NotificationCommand : Command
{
    public string text = "";

    /// <summary>The importer's filler: the first value is the phrase key of the notice.</summary>
    public override void LoadData(object[] args) => text = args.ElementAtOrDefault(0) as string ?? "";

    public override void OnEnter()
    {
        Log.Info("Notification command send with " + text);
        if (NotificationPanel.Get() is { } panel) panel.LoadPanel(text, Continue);
        else Continue();
    }

    public override string GetSummary() => Localization.TryGet(text, out var translated) ? translated : text;

    public string GetStringId() => "SAY." + GetFlowchartLocalizationId() + "." + ItemId + ".";

    public override Color GetButtonColor() => new(178 / 255f, 102 / 255f, 1, 1);
}
