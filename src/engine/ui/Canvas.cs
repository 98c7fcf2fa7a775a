using System.Numerics;

namespace Quorlin.Engine;

/// <summary>Makes its object the root of a screen-space layer in the reference space.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>The space this canvas lays out in, fitted into the viewport as the shared one is; none keeps that one.</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>Window pixels per unit of this canvas, whatever the viewport's size; it overrides the reference resolution.</summary>
    public float? ScaleFactor { get; set; }

    /// <summary>How much larger this canvas's units are than those of the shared reference space.</summary>
    internal float UnitScale(Display display)
    {
        var pixels = ScaleFactor is { } f && f > 0
            ? f
            : ReferenceResolution is { X: > 0, Y: > 0 } r ? Math.Min(display.Viewport.Width / r.X, display.Viewport.Height / r.Y) : display.Scale;
        return pixels / display.Scale;
    }

    /// <summary>Canvases in draw order, bottom first, for tools that look at the screen as a player does.</summary>
    public static IEnumerable<Canvas> InDrawOrderForTools(Run run) => InDrawOrder(run);

    /// <summary>Canvases in draw order, bottom first.</summary>
    /// <remarks>Only the outermost canvas of a branch counts: one inside another is drawn as part of it.</remarks>
    internal static List<Canvas> InDrawOrder(Run run)
    {
        var canvases = new List<Canvas>();
        foreach (var scene in run.Loop.Scenes.Loaded)
            foreach (var root in scene.Roots)
                AddOutermost(root, canvases);
        // A stable sort: canvases of one order keep the order of the hierarchy.
        return [.. canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c)];
    }

    static void AddOutermost(SceneObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.Enabled) into.Add(canvas);
            return;
        }
        foreach (var child in o.Children) AddOutermost(child, into);
    }
}

/// <summary>Fades and gates a whole subtree: its alpha multiplies, and it can stop taking input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>What the groups above an object make of its alpha; a canvas under a faded plain object fades with it.</summary>
    public static float AlphaAbove(SceneObject o)
    {
        var alpha = 1f;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }
}

/// <summary>Clips its children to its rectangle, with the graphic's round corners.</summary>
public sealed class Mask : Component
{
    public float CornerRadius { get; set; }
    public bool ShowMaskGraphic { get; set; } = true;
}
