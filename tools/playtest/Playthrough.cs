/*
 * Plays the given step files one after another, each on a new driver, and returns 0 when all of
 * them passed and 1 otherwise.
 */
using System.Globalization;

namespace Quorlin.Playtest;

/// <summary>Plays step files, each on a fresh data folder, and reports the first failure of each.</summary>
public static class Playthrough
{
    public static (int, int)? ParseSize(string? text)
    {
        if (text is null) return null;
        // "540x960" gives (540, 960). NumberStyles.None takes digits alone, so a sign or a space,
        // as in "540 x 960", is refused.
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ? (w, h) : throw new ArgumentException($"--size {text}: write it as 540x960");
    }

    public static int RunFiles(IEnumerable<string> files, string? shots, (int, int)? size, string? content)
    {
        var failures = 0;
        foreach (var file in files)
        {
            using var driver = new GameDriver(content, size: size);
            try
            {
                StepFile.Play(driver, StepFile.Parse(file), shots);
                // Exceptions the driver gathered fail the file even when every step held; throwing
                // here sends them through the same report and count as a failed step.
                if (driver.Faults.Count > 0) throw new InvalidOperationException($"{file}: {driver.Faults.Count} unhandled exceptions, first: {driver.Faults[0]}");
                Console.WriteLine($"ok   {file}");
            }
            catch (Exception e) when (e is StepFailed or InvalidOperationException or IOException)
            {
                failures++;
                Console.WriteLine($"FAIL {e.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
