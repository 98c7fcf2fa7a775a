using System.Numerics;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>A place the story camera can look from: its object's position and rotation, and how much it sees.</summary>
public sealed class View : Component
{
    /// <summary>Half the height the camera sees from here, in world units; none keeps the camera's own.</summary>
    public float ViewSize = 0.5f;

    /// <summary>The shape, width to height, the view is framed for: the camera shows at least that width. None frames by height alone.</summary>
    public Vector2 primaryAspectRatio;

    /// <summary>The half height a camera of this aspect needs to show the view, width included.</summary>
    public float HalfHeightFor(float cameraAspect)
    {
        if (primaryAspectRatio is not { X: > 0, Y: > 0 } shape || cameraAspect <= 0) return ViewSize;
        return Math.Max(ViewSize, ViewSize * (shape.X / shape.Y) / cameraAspect);
    }

    /// <summary>How a view is saved: its parent's name (empty without one), a dot, and its own name.</summary>
    public static string IdOf(SceneObject view) => (view.Parent?.Name ?? "") + "." + view.Name;

    /// <summary>The view a saved id names, or none; an id without a dot is taken as the view's own name.</summary>
    public static SceneObject? Find(string? viewID)
    {
        if (string.IsNullOrEmpty(viewID)) return null;
        var dot = viewID.IndexOf('.');
        if (dot == 0) return SceneObject.FindAll<View>().Select(v => v.Object).FirstOrDefault(o => o.Parent is null && o.Name == viewID[1..]);
        if (dot > 0 && SceneObject.FindByName(viewID[..dot])?.FindDescendant(viewID[(dot + 1)..]) is { } child) return child;
        return SceneObject.FindByName(viewID);
    }
}
