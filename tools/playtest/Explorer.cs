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
        for (var i = 0; i < taps; i++)
        {
            if (!driver.IsRunning) driver.Start();
            var look = driver.Look();
            reached.Add(Quorlin.Engine.SceneManager.ActiveScene?.Name ?? "?");
            var controls = look.Items.Where(x => x.Reachable).ToList();
            var roll = random.Next(100);
            if (roll < 70 && controls.Count > 0) driver.TapAt(controls[random.Next(controls.Count)].Rect.Center);
            else if (roll < 78) driver.Swipe(new(800, 960), new(200, 960));
            else if (roll < 84) driver.Type("Ада");
            else if (roll < 92) driver.Wait(TimeSpan.FromSeconds(random.Next(1, 5)));
            else if (roll < 96) driver.Quit();
            else driver.Crash();
            if (driver.IsRunning && controls.Count == 0 && !driver.Until(() => driver.Look().Items.Any(x => x.Reachable), TimeSpan.FromSeconds(30)))
                problems.Add($"step {i}: a screen with no way on in {Quorlin.Engine.SceneManager.ActiveScene?.Name}: {driver.Look()}");
            foreach (var fault in driver.Faults) problems.Add($"step {i}: {fault.GetType().Name}: {fault.Message}");
            driver.Faults.Clear();
        }
        Console.WriteLine("reached: " + string.Join(", ", reached));
        foreach (var problem in problems.Distinct()) Console.WriteLine("FAIL " + problem);
        return problems.Count == 0 ? 0 : 1;
    }
}
