using Quorlin.Engine;

namespace Quorlin.Playtest;

/// <summary>A restless player: taps what it can reach, swipes, types, waits, quits and crashes at random.</summary>
public static class Explorer
{
    public static int Run(int seed, int taps, string? shots, string? content)
    {
        var random = new Random(seed);
        using var driver = new GameDriver(content);
        driver.Start();
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        var tapped = new Dictionary<string, int>(StringComparer.Ordinal);
        (string User, string Shown, string At)? left = null;
        string? user = null;
        for (var i = 0; i < taps; i++)
        {
            if (!driver.IsRunning)
            {
                driver.Start();
                if (left is { } was) ComesBack(driver, was, i, problems);
                left = null;
            }
            var look = driver.Look();
            Note(reached);
            var controls = look.Items.Where(x => x.Reachable).ToList();
            // Now and then the player leaves just when something paid for is not yet all on the screen.
            var moment = Moment(driver, ref user);
            if (moment is not null && random.Next(3) == 0)
            {
                reached.Add("left at " + moment);
                left = Shown(moment);
                if (random.Next(2) == 0) driver.Quit();
                else driver.Crash();
                continue;
            }
            var before = Shown("a random moment");
            Act(driver, controls, tapped, random, mayLeave: true);
            if (!driver.IsRunning) left = before;
            if (!driver.IsRunning) continue;
            if (controls.Count == 0 && !driver.Until(() => driver.Look().Items.Any(x => x.Reachable), TimeSpan.FromSeconds(30)))
                problems.Add($"step {i}: a screen with no way on in {SceneManager.ActiveScene?.Name}: {driver.Look()}");
            Check(driver, i, problems);
        }
        Console.WriteLine("reached: " + string.Join(", ", reached));
        // The same fault seen on many steps is told once, at its first step.
        foreach (var problem in problems.GroupBy(p => p[(p.IndexOf(':') + 1)..]).Select(g => g.First())) Console.WriteLine("FAIL " + problem);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>What is under way that pays in one frame and shows in later ones: an open carousel, a spin, an order, a change of account.</summary>
    static string? Moment(GameDriver driver, ref string? user)
    {
        var was = user;
        user = DBProcessor.userID;
        if (ChoiceMenu.ActiveMenuDialog is { IsAlive: true } carousel && carousel.Object.IsActiveInHierarchy) return "an open carousel";
        if (SceneObject.FindFirst<FortuneWheelManager>() is { IsStarted: true }) return "a spin of the wheel";
        if (driver.Services.WebShop.PendingOrders.Count > 0) return "a web-shop order";
        if (driver.Services.Store.PendingOrders.Count > 0) return "an in-app order";
        return was is not null && was != user ? "a change of account" : null;
    }

    static (string User, string Shown, string At)? Shown(string at) =>
        Player.Existing is { HasProfile: true } && !DBProcessor.Switching
            ? (DBProcessor.userID, Kills.Projection(System.Text.Json.Nodes.JsonNode.Parse(Player.PlayerData.Serialize())), at)
            : null;

    // Whatever the player was shown when leaving is what the record holds on coming back; hearts may have refilled.
    static void ComesBack(GameDriver driver, (string User, string Shown, string At) left, int step, List<string> problems)
    {
        if (!driver.Until(() => Player.Existing?.HasProfile == true && !DBProcessor.Switching, TimeSpan.FromSeconds(30)) || DBProcessor.userID != left.User) return;
        var back = Shown(left.At)!.Value.Shown;
        if (Kills.WithoutHearts(back) != Kills.WithoutHearts(left.Shown))
            problems.Add($"step {step}: left at {left.At}, the record came back as {back}\n  but the player was shown {left.Shown}");
    }

    /// <summary>One move of the restless player; one that may not leave neither quits nor crashes.</summary>
    public static void Act(GameDriver driver, List<Screenshot.Item> controls, Dictionary<string, int> tapped, Random random, bool mayLeave)
    {
        var roll = random.Next(mayLeave ? 100 : 96);
        // A line on screen is mostly read on; now and then a tap lands anywhere at all.
        var line = new System.Numerics.Vector2(Screen.CanvasSize.X / 2, Screen.CanvasSize.Y * 0.35f);
        var reading = OnStory(driver, line);
        if (reading && roll < 40) ReadOn(driver, line, random.Next(1, 12));
        else if (roll < (reading ? 45 : 15)) driver.TapAt(new(random.NextSingle() * Screen.CanvasSize.X, random.NextSingle() * Screen.CanvasSize.Y));
        else if (roll < 75 && controls.Count > 0) driver.TapAt(Pick(controls, tapped, random).Rect.Center);
        else if (roll < 81) driver.Swipe(new(800, 960), new(200, 960));
        else if (roll < 86) driver.Type(random.Next(2) == 0 ? "Ада" : "<b>{$Name}\"/");
        else if (roll < 96) driver.Wait(TimeSpan.FromSeconds(random.Next(1, 5)));
        else if (roll < 98) driver.Quit();
        else driver.Crash();
    }

    // A stretch of reading: a few taps on the story, for as long as it is still the story that waits.
    static void ReadOn(GameDriver driver, System.Numerics.Vector2 line, int taps)
    {
        for (var i = 0; i < taps && driver.IsRunning && OnStory(driver, line); i++)
        {
            driver.TapAt(line);
            driver.Wait(TimeSpan.FromSeconds(0.5));
        }
    }

    static bool OnStory(GameDriver driver, System.Numerics.Vector2 canvasPoint) =>
        driver.Run.Loop.Events.HitTest(canvasPoint)?.GetComponentInParent<Tavrin.StoryTapArea>() is not null;

    // Restless, and curious too: now it presses what it has pressed least, so that every corner is tried, now the
    // screen's main action (the gold one), which leads on, and otherwise anything at all.
    static Screenshot.Item Pick(List<Screenshot.Item> controls, Dictionary<string, int> tapped, Random random)
    {
        var main = controls.Where(c => c.Object.GetComponent<Shape>()?.GradientEnd == Quorlin.Game.Screens.Theme.GoldDeep).ToList();
        var pick = random.Next(3) switch
        {
            0 => controls.MinBy(c => tapped.GetValueOrDefault(c.Object.Path))!,
            1 when main.Count > 0 => main[random.Next(main.Count)],
            _ => controls[random.Next(controls.Count)],
        };
        tapped[pick.Object.Path] = tapped.GetValueOrDefault(pick.Object.Path) + 1;
        return pick;
    }

    // Scenes, and the panels and windows open in them: a faded group, or whatever lays a veil over the whole screen.
    static void Note(SortedSet<string> reached)
    {
        var scene = SceneManager.ActiveScene?.Name ?? "?";
        reached.Add(scene);
        foreach (var group in SceneObject.FindAll<CanvasGroup>())
            if (group.Object.Name != "ScreenFade" && group.Alpha > 0) reached.Add($"{scene}/{group.Object.Name}");
        var screen = Screen.CanvasSize;
        foreach (var veil in SceneObject.FindAll<Graphic>())
        {
            if (!veil.RaycastTarget || !veil.IsActiveAndEnabled) continue;
            var rect = veil.Transform.Rect;
            if (rect.Width < screen.X * 0.95f || rect.Height < screen.Y * 0.95f) continue;
            var panel = veil.Object.Name is "Veil" or "Backdrop" or "Shade" or "Background" && veil.Object.Parent is { } parent ? parent : veil.Object;
            var layer = panel;
            while (layer.Parent is { } up) layer = up;
            reached.Add(layer == panel ? $"{scene}/{panel.Name}" : $"{scene}/{layer.Name}/{panel.Name}");
        }
    }

    static void Check(GameDriver driver, int step, List<string> problems)
    {
        foreach (var fault in driver.Faults) problems.Add($"step {step}: {fault.GetType().Name}: {fault.Message}");
        driver.Faults.Clear();
        if (Player.Existing is { HasProfile: true } player && (player.Coins < 0 || player.Energy < 0))
            problems.Add($"step {step}: coins {player.Coins} and hearts {player.Energy}");
        if (driver.Log.Contains(LogLevel.Error, "cannot be read")) problems.Add($"step {step}: the stored record could not be read");
        foreach (var item in driver.Look().Items)
        {
            if (item.Object.GetComponentInChildren<Label>() is not { } label || string.IsNullOrEmpty(label.Text)) continue;
            var layout = label.Layout;
            if (layout.Overflows) problems.Add($"step {step}: \"{item.Text}\" does not fit its box in {item.Object.Path}");
            if (layout.MissingGlyph) problems.Add($"step {step}: \"{item.Text}\" has a character no font shows");
        }
    }
}
