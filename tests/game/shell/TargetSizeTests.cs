using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Shell;

/// <summary>Every control a player can reach is at least 100 px each way at 1080 wide.</summary>
public sealed class TargetSizeTests
{
    const float Smallest = 100;
    const float SmallestText = 30;

    // Each row plays up to a screen; its controls are measured where the steps end.
    public static TheoryData<string, string> Screens() => new()
    {
        { "the menu", "see Play" },
        { "the stats sheet", "see Play|tap Stats Button|see Your story so far" },
        { "the shop", "see Play|tap Shop Button|see Crystals" },
        { "the web shop", "see Play|tap Shop Button|tap Web Shop|see Bundles|wait 1s" },
        { "the web shop in Russian", "see Play|tap Settings Button|tap English|see Настройки|tap Close|tap Shop Button|tap Web Shop|see Наборы|wait 1s" },
        { "the settings", "see Play|tap Settings Button|see Instant text" },
        { "the look editor", "see Play|tap Play|see what is your name?|tap Name|type Ada|tap That's me|see The ferry bumps|tap|see Your look" },
        { "the look editor's accessory", "see Play|tap Play|see what is your name?|tap Name|type Ada|tap That's me|see The ferry bumps|tap|see Your look|tap Accessory Slot|wait 1s" },
        { "the gallery", "see Play|tap Gallery Button|see Gallery|wait 1s" },
        { "the achievements", "see Play|tap Achievements Button|wait 1s" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_reachable_control_is_large_enough_to_tap(string screen, string steps)
    {
        using var driver = new GameDriver(size: (1080, 1920));
        var file = Path.Combine(Folder(), screen.Replace(' ', '-') + ".steps");
        StepFile.Play(driver, StepFile.Parse(file, ["store records/collector.json", "start", .. steps.Split('|')]));

        // A label's item stands for its control, so the control itself is measured.
        var layout = driver.Run.Loop.Layout;
        var small = driver.Look().Items.Where(i => i.Reachable).Select(i => i.Object).Distinct()
            .Select(o => (o.Name, Rect: layout.RectOf(o)))
            .Where(c => c.Rect.Width < Smallest || c.Rect.Height < Smallest)
            .Select(c => $"{c.Name} {c.Rect.Width:0}×{c.Rect.Height:0}");
        Assert.Empty(small);

        // Nor does a control's own text shrink out of reading, as a long price in crystals would.
        var tiny = driver.Look().Items.Where(i => i.Reachable && i.Text.Length > 0)
            .SelectMany(i => i.Object.GetComponentsInChildren<Quorlin.Engine.Label>())
            .Where(l => l.Text.Length > 0 && l.Layout.FontSize < SmallestText)
            .Select(l => $"{l.Object.Name} \"{l.Text}\" {l.Layout.FontSize:0} px");
        Assert.Empty(tiny);
    }

    static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return Path.Combine(dir.FullName, "tests", "playthroughs");
        throw new DirectoryNotFoundException("The source tree was not found.");
    }
}
