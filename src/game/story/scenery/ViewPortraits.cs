using Quorlin.Engine;

namespace Tavrin;

/// <summary>What the view commands ask of the portrait stage: which view is active, and taking portraits off before a move.</summary>
public interface IViewPortraits
{
    View? ActiveView { get; set; }
    void DisableAll();
    void HideLast(Action onComplete);
}

/// <summary>Where the portrait stage plugs into the view commands; with none, there is nothing to hide and a move starts at once.</summary>
public static class ViewPortraits
{
    static readonly RunLocal<IViewPortraits?> s_current = new();

    public static IViewPortraits? Current { get => s_current.Value; set => s_current.Value = value; }

    public static void Activate(View? view, bool hideAll)
    {
        if (Current is not { } stage) return;
        stage.ActiveView = view;
        if (hideAll) stage.DisableAll();
    }

    public static void HideLast(Action then)
    {
        if (Current is { } stage) stage.HideLast(then);
        else then();
    }
}
