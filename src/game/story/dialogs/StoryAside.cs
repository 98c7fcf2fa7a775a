using Quorlin.Engine;
using Tavrin;

/// <summary>While its object shows over the story, the story's own things step out of the way and come back when it closes:
/// the place shows through it, and the line waiting behind it, the notices and the bar must not.</summary>
public sealed class StoryAside : Component
{
    const float Fade = 0.15f;

    readonly List<CanvasGroup> _faded = [];
    SceneObject? _bar;

    protected override void OnEnable()
    {
        _faded.Clear();
        foreach (var group in new[] { SceneObject.FindFirst<SetInactive>()?.Object, SceneObject.FindFirst<NotificationPanel>()?.Object.GetComponentInParent<Canvas>()?.Object }
            .Select(o => o?.GetComponent<CanvasGroup>()).OfType<CanvasGroup>())
        {
            _faded.Add(group);
            Tweens.Alpha(group, 0, Fade);
        }
        // The bar is put back only if it showed: a story that hid it keeps it hidden.
        _bar = UIOverlay.instance?.content is { ActiveSelf: true } bar ? bar : null;
        _bar?.SetActive(false);
    }

    protected override void OnDisable()
    {
        foreach (var group in _faded.Where(g => g.IsAlive)) Tweens.Alpha(group, 1, Fade);
        _faded.Clear();
        if (_bar is { IsDestroyed: false }) _bar.SetActive(true);
        _bar = null;
    }
}
