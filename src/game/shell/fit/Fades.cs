using System.Numerics;
using Quorlin.Engine;

/// <summary>A menu that folds itself away a few seconds after the last press, and opens again on its button.</summary>
public sealed class FadeoutMenu : Component
{
    const float FoldSeconds = 0.1f;

    static readonly RunLocal<bool> s_paused = new();
    static readonly RunLocal<Action> s_timerUpdate = new(() => delegate { });

    public float timer = 3;
    public float cooldown;
    public bool _active = true;
    public SceneObject? content;

    /// <summary>Held by an open panel on top, so that the menu stays while it is read.</summary>
    public static bool _paused { get => s_paused.Value; set => s_paused.Value = value; }

    /// <summary>Starts every menu's countdown again; nothing raises it.</summary>
    public static event Action UITimerUpdate { add => s_timerUpdate.Value += value; remove => s_timerUpdate.Value = (s_timerUpdate.Value - value)!; }

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(OnButtonClicked);

    protected override void OnEnable()
    {
        UITimerUpdate += ResetTimer;
        cooldown = timer;
    }

    protected override void OnDisable() => UITimerUpdate -= ResetTimer;

    protected override void OnFrame()
    {
        if (_paused) return;
        if (cooldown >= 0) cooldown -= Time.DeltaTime;
        if (cooldown > 0 || !_active || content is null) return;
        _active = false;
        var folding = content;
        Tweens.Scale(folding.Transform, Vector2.Zero, FoldSeconds).SetEase(Ease.InOutQuad).OnComplete(() => folding.SetActive(false));
    }

    public void OnButtonClicked()
    {
        _paused = false;
        _active = true;
        cooldown = timer;
        if (content is null) return;
        content.SetActive(true);
        Tweens.Scale(content.Transform, Vector2.One, FoldSeconds).SetEase(Ease.InOutQuad);
    }

    void ResetTimer()
    {
        _active = true;
        cooldown = timer;
    }
}

/// <summary>Holds every fading menu open while it is shown.</summary>
public sealed class TopFadeOutTimer : Component
{
    protected override void OnEnable() => FadeoutMenu._paused = true;

    protected override void OnDisable() => FadeoutMenu._paused = false;
}

/// <summary>Opens a scene from black.</summary>
public sealed class FadeScene : Component
{
    const float FadeSeconds = 1;

    public Tavrin.CameraManager? cameraManager;

    protected override void OnCreate()
    {
        cameraManager ??= Tavrin.TavrinManager.Instance?.CameraManager;
        if (cameraManager is null) return;
        cameraManager.FadeColor = Color.Black;
        cameraManager.screenFadeTexture = cameraManager.CreateColorTexture(Color.Black, 32, 32);
        cameraManager.Fade(1, 0, null, Ease.Linear);
    }

    protected override void OnStart() => cameraManager?.Fade(0, FadeSeconds, null, Ease.InOutQuad);
}

/// <summary>Fades a panel in with a little bounce, or out, as a button asks.</summary>
public sealed class UIObjectShowFadeout : Component
{
    const float Seconds = 0.3f;

    public void Show(SceneObject target)
    {
        target.SetActive(true);
        var group = GroupOf(target);
        group.Alpha = 0;
        group.BlocksRaycasts = true;
        Tweens.Alpha(group, 1, Seconds).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Fades a panel out; it stays in place, and no longer takes a tap once faded.</summary>
    public void Hide(SceneObject target)
    {
        var group = GroupOf(target);
        group.Alpha = 1;
        // A panel nobody can see must not catch the taps meant for what lies under it.
        Tweens.Alpha(group, 0, Seconds).SetUnscaled().OnComplete(() => group.BlocksRaycasts = false);
    }

    static CanvasGroup GroupOf(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.Add(new CanvasGroup());
}

/// <summary>The fades the screens share.</summary>
public static class UIEffects
{
    /// <summary>Shows a panel from one alpha to another.</summary>
    public static void SetAlphaFadeIn(Graphic rect, float alpha, float timer, float startAlpha)
    {
        rect.Alpha = startAlpha;
        Tweens.Alpha(rect, alpha, timer);
    }

    /// <summary>Has no effect: a fade-out that hides is <see cref="SetAlpha"/> to 0.</summary>
    public static void FadoutAndDisable(Graphic rect, float timer) { }

    /// <summary>Fades a group; faded to nothing, its object is hidden.</summary>
    public static void SetAlpha(CanvasGroup cg, float alpha, float timer)
    {
        var tween = Tweens.Alpha(cg, alpha, timer);
        if (alpha == 0) tween.OnComplete(() => cg.Object.SetActive(false));
    }
}
