using Quorlin.Engine;

namespace Tavrin;

/// <summary>Shows one background of the episode at a time and moves the scene's working views to that background's.</summary>
public sealed class BackgroungManager : Component
{
    static readonly RunLocal<BackgroungManager?> s_instance = new();

    // Each template's name is the background's name, the one scripts and saves use.
    public List<Template> Backgroung = [];
    public List<string> bgName = [];
    public View? AUTHOR;
    public View? GG;
    public View? NPC;
    public View? START;

    public static BackgroungManager? instance => s_instance.Value is { IsAlive: true } live ? live : null;

    public List<string> BackgroundNames => bgName;

    protected override void OnEnable()
    {
        bgName.AddRange(Backgroung.Select(t => t.Name));
        s_instance.Value = this;
    }

    protected override void OnDisable() => bgName.Clear();

    public void SetBackgroung(string name)
    {
        Story.GetStoryData().BackgroundID = name;
        foreach (var template in Backgroung.Where(t => t.Name == name))
        {
            foreach (var child in Object.Children.ToList()) SceneObject.Destroy(child);
            var made = template.Instantiate(Object);
            if (made.GetComponentInChildren<BackgroundView>(includeInactive: true) is not { } views) continue;
            SetView(GG, views.GG);
            SetView(NPC, views.NPC);
            SetView(AUTHOR, views.AUTHOR);
            if (views.START is not null) SetView(START, views.START);
        }
    }

    /// <summary>The working view takes the background view's place, turn and size.</summary>
    public void SetView(View? manager, View? background)
    {
        if (manager is null || background is null) return;
        manager.Transform.WorldPosition = background.Transform.WorldPosition;
        manager.Transform.Rotation = background.Transform.Rotation;
        manager.ViewSize = background.ViewSize;
    }

    /// <summary>What the shown background covers in the world; none before one is shown or when it has no picture.</summary>
    public Rect? Bounds()
    {
        Rect? all = null;
        foreach (var sprite in Object.GetComponentsInChildren<SpriteRenderer>())
        {
            var size = sprite.Size;
            var centre = sprite.Transform.WorldPosition;
            var rect = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
            all = all is { } r ? Union(r, rect) : rect;
        }
        return all;
    }

    static Rect Union(Rect a, Rect b)
    {
        var left = Math.Min(a.X, b.X);
        var top = Math.Min(a.Y, b.Y);
        return new Rect(left, top, Math.Max(a.Right, b.Right) - left, Math.Max(a.Bottom, b.Bottom) - top);
    }
}

/// <summary>The views a background template brings: narrator, hero, other character and, when it has one, the episode start.</summary>
public sealed class BackgroundView : Component
{
    public View? AUTHOR;
    public View? GG;
    public View? NPC;
    public View? START;
}
