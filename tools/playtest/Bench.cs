using System.Diagnostics;

namespace Quorlin.Playtest;

/// <summary>Measures what a player would feel: time to the first picture, frame cost, memory.</summary>
public static class Bench
{
    public static int Run(string? content)
    {
        var watch = Stopwatch.StartNew();
        using var driver = new GameDriver(content);
        driver.Start();
        driver.Shot();
        var firstPicture = watch.Elapsed;

        const int Frames = 300;
        watch.Restart();
        driver.Frames(Frames);
        var idleFrame = watch.Elapsed.TotalMilliseconds / Frames;

        const int Draws = 30;
        var target = new byte[540 * 960 * 4];
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(target, System.Runtime.InteropServices.GCHandleType.Pinned);
        double fullDraw;
        using (var surface = new Quorlin.Engine.SoftwareTarget(pin.AddrOfPinnedObject(), 540, 960, 540 * 4))
        {
            watch.Restart();
            for (var i = 0; i < Draws; i++)
            {
                driver.Renderer.ForceRedraw();
                driver.Renderer.Render(driver.Run, surface);
            }
            fullDraw = watch.Elapsed.TotalMilliseconds / Draws;
        }
        pin.Free();

        watch.Restart();
        const int Shots = 10;
        for (var i = 0; i < Shots; i++) driver.Shot();
        var shot = watch.Elapsed.TotalMilliseconds / Shots;

        // A window with text laid out in a column: what a player sees most often besides the story.
        Brisato.UI.Modal.ModalManager.Show("NoHearts", [new("Shop"), new("Back")], back: true);
        driver.Frames(30);
        watch.Restart();
        driver.Frames(Frames);
        var modalFrame = watch.Elapsed.TotalMilliseconds / Frames;

        var memory = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024);
        Console.WriteLine($"first picture      {firstPicture.TotalMilliseconds,8:0} ms");
        Console.WriteLine($"frame, unchanged   {idleFrame,8:0.00} ms");
        Console.WriteLine($"frame, open window  {modalFrame,7:0.00} ms");
        Console.WriteLine($"full draw 540x960  {fullDraw,8:0.00} ms");
        Console.WriteLine($"screenshot (PNG)   {shot,8:0.00} ms");
        Console.WriteLine($"working set        {memory,8:0} MB");

        // The script import, warmed once, then a long script and one ten times as long.
        Quorlin.Importer.ImportBench.Time(500, 10);
        var import = Quorlin.Importer.ImportBench.Time(10_000, 200);
        var tenfold = Quorlin.Importer.ImportBench.Time(100_000, 2_000);
        Console.WriteLine($"import 10,000 lines, 200 menus     {import.TotalMilliseconds,8:0} ms");
        Console.WriteLine($"import 100,000 lines, 2,000 menus  {tenfold.TotalMilliseconds,8:0} ms ({tenfold / import:0.0} times)");
        return 0;
    }
}
