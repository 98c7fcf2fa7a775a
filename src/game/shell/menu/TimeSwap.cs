using System.Globalization;
using Quorlin.Engine;

/// <summary>Shows the menu's day or night backdrop, and the matching button pictures, by the hour the menu opened.</summary>
public sealed class TimeSwap : Component
{
    const int Day = 0;
    const int Night = 1;

    public int hourToSwapDay = 8;
    public int hourToSwapNight = 22;
    public List<SceneObject> backgrounds = [];
    public List<Sprite?> startNewGameButton = [];
    public List<Sprite?> continueGameButton = [];
    public List<Sprite?> watchAdButton = [];
    // Taken once, when the menu is made: a menu left open past the hour keeps its backdrop.
    public DateTime dt = Clock.Now;

    protected override void OnCreate()
    {
        foreach (var b in backgrounds) b.SetActive(false);
        if (backgrounds.ElementAtOrDefault(CheckTime(dt)) is { } shown) shown.SetActive(true);
    }

    public int CheckTime(DateTime dt)
    {
        Log.Info(dt.Hour.ToString(CultureInfo.InvariantCulture));
        var result = dt.Hour < hourToSwapDay || dt.Hour > hourToSwapNight ? Night : Day;
        Log.Info("TIME" + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    public Sprite? GetStartNewGameSprite() => startNewGameButton.ElementAtOrDefault(CheckTime(dt));

    public Sprite? GetContinueGameSprite() => continueGameButton.ElementAtOrDefault(CheckTime(dt));

    public Sprite? GetWatchAdSprite() => watchAdButton.ElementAtOrDefault(CheckTime(dt));
}
