/*
 * Reads the screen once, in the constructor, and answers questions from the lists it filled then,
 * so a later moment needs a new object. Walk goes through the canvases in draw order, numbering
 * each active object and collecting labels and images with the alpha of the groups above them. The
 * constructor then keeps the labels that can be seen, adds the reachable controls that have no
 * item yet, and lists the drawn pictures. Uncovered uses the numbers to tell what lies on top.
 */
using System.Numerics;
using Quorlin.Engine;

namespace Quorlin.Playtest;

/// <summary>What a player can see at one moment: the labels and controls that are visible and not covered.</summary>
public sealed class Screenshot
{
    /// <summary>
    /// For a label inside a control, Object is the control while Rect is still the label's. A
    /// control found without a label has its own Rect and an empty Text.
    /// </summary>
    public sealed record Item(SceneObject Object, Rect Rect, string Text, bool Reachable);

    public Screenshot(Run run)
    {
        run.Enter();
        var layout = run.Loop.Layout;
        var order = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var labels = new List<(Label Label, float Alpha)>();
        var images = new List<(Image Image, float Alpha)>();
        foreach (var canvas in Canvas.InDrawOrderForTools(run)) Walk(canvas.Object, CanvasGroup.AlphaAbove(canvas.Object), order, labels, images);
        var canvasSize = Screen.CanvasSize;
        var screen = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        foreach (var (label, alpha) in labels)
        {
            if (alpha < 0.05f || string.IsNullOrWhiteSpace(label.Text) || label.Color.A < 0.05f) continue;
            var rect = layout.RectOf(label.Object);
            if (rect.Width <= 1 || rect.Height <= 1 || screen.Intersect(rect).Width <= 1) continue;
            // One point, the centre, decides for the whole label.
            var hit = run.Loop.Events.HitTest(rect.Center);
            if (!Uncovered(label.Object, hit, order)) continue;
            var control = label.Object.GetComponentInParent<Selectable>();
            var reachable = control is not null && control.IsInteractable && run.Loop.Events.IsReachable(control.Object);
            Items.Add(new Item(control?.Object ?? label.Object, rect, RichText.Plain(label.Text), reachable));
        }
        // Adds controls such as icon buttons, which no label has brought in. Their empty Text
        // means Control can find them only by object name.
        foreach (var (o, _) in order)
            if (o.GetComponent<Selectable>() is { IsInteractable: true } s && !Items.Any(i => i.Object == o) && run.Loop.Events.IsReachable(o))
                Items.Add(new Item(o, layout.RectOf(o), "", true));
        foreach (var (image, alpha) in images)
        {
            if (alpha < 0.05f || image.Color.A < 0.05f || image.Sprite is not { } sprite) continue;
            var rect = layout.RectOf(image.Object);
            if (rect.Width > 1 && rect.Height > 1 && screen.Intersect(rect).Width > 1) Pictures.Add(sprite.Key);
        }
    }

    /// <summary>The content keys of the pictures drawn on screen, covered or not.</summary>
    public List<string> Pictures { get; } = [];

    public bool ShowsPicture(string key) => Pictures.Any(p => p.Contains(key, StringComparison.Ordinal));

    public List<Item> Items { get; } = [];

    public IEnumerable<string> Texts => Items.Where(i => i.Text.Length > 0).Select(i => i.Text);

    public bool Shows(string text) => Items.Any(i => i.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>The reachable control whose label holds the text, or whose object has that name.</summary>
    public Item? Control(string text) =>
        Items.FirstOrDefault(i => i.Reachable && i.Text.Contains(text, StringComparison.Ordinal))
        ?? Items.FirstOrDefault(i => i.Reachable && i.Object.Name == text);

    public override string ToString() => Items.Count == 0 ? "(nothing on screen)" : string.Join(" | ", Texts.Distinct());

    static void Walk(SceneObject o, float alpha, Dictionary<SceneObject, int> order, List<(Label, float)> labels, List<(Image, float)> images)
    {
        if (!o.IsActiveInHierarchy) return;
        // Group alphas multiply on the way down, so 0.5 inside 0.5 leaves 0.25, unless a group
        // ignores its parents and starts afresh with its own.
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        // The number is taken before the children are visited, so a parent comes below its
        // children and a later sibling above both.
        order[o] = order.Count;
        if (o.GetComponent<Label>() is { Enabled: true } label) labels.Add((label, alpha));
        if (o.GetComponent<Image>() is { Enabled: true } image) images.Add((image, alpha));
        foreach (var child in o.Children) Walk(child, alpha, order, labels, images);
    }

    // Something drawn later that takes the pointer at the label's centre hides it, unless it is the label's own control.
    static bool Uncovered(SceneObject label, SceneObject? hit, Dictionary<SceneObject, int> order)
    {
        if (hit is null) return true;
        for (var o = label; o is not null; o = o.Parent)
            if (o == hit) return true;
        // A hit on something inside the label does not cover it either.
        for (var o = hit; o is not null; o = o.Parent)
            if (o == label) return true;
        // With the hit at 3 and the label at 7, the hit lies underneath and the label shows. A hit
        // that was never numbered counts as covering.
        return order.TryGetValue(hit, out var hitIndex) && order.TryGetValue(label, out var labelIndex) && hitIndex < labelIndex;
    }
}
