using Quorlin.Engine;

/// <summary>Escape presses the close button of the panel on top, just as a tap on it would.</summary>
public sealed class EscapeKey : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var events = Object.Run.Loop.Events;
        // Only a button a tap could reach: one under a message or another panel is covered, and stays so.
        var top = SceneObject.FindAll<ClosesOnEscape>()
            .Select(c => c.GetComponent<Button>())
            .Where(b => b is { IsActiveAndEnabled: true, IsInteractable: true } && events.IsReachable(b.Object))
            .OrderByDescending(b => SortOrderOf(b!.Object))
            .FirstOrDefault();
        top?.OnClick.Invoke();
    }

    static int SortOrderOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } canvas) return canvas.SortOrder;
        return 0;
    }
}

/// <summary>Marks the button that closes its panel or window without choosing anything, for the Escape key.</summary>
public sealed class ClosesOnEscape : Component;
