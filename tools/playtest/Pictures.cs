/*
 * Plays each step file of a folder on its own driver, lets the shot steps write their images into
 * a temporary folder, then draws those images into one sheet saved beside the step file. Run finds
 * the images by working their names out again from the steps, so its naming must match what
 * StepFile writes. A file whose play or drawing fails is reported and counted, and the next one
 * still gets its turn.
 */
using SkiaSharp;

namespace Quorlin.Playtest;

/// <summary>Makes the README's pictures again: each step file in a folder is played, and its shots laid side by side,
/// in the order they are taken, into one picture named after the file.</summary>
public static class Pictures
{
    const int Columns = 5;
    const int Gap = 12;
    const float Scale = 0.5f;

    public static int Run(string folder, string? content, (int, int)? size = null)
    {
        var failures = 0;
        foreach (var file in Directory.GetFiles(folder, "*.steps").Order(StringComparer.Ordinal))
        {
            var steps = StepFile.Parse(file);
            var shots = Path.Combine(Path.GetTempPath(), "quorlin-pictures-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                using (var driver = new GameDriver(content, size: size))
                    StepFile.Play(driver, steps, shots);
                // The list follows the steps, not the folder, so the sheet keeps the order of
                // play.
                var names = steps.Where(s => s.Verb == "shot").Select(s => Path.Combine(shots, Path.GetFileName(s.Argument) + ".png")).ToList();
                var output = Path.ChangeExtension(file, ".png");
                Compose(names, output);
                Console.WriteLine($"made {output} from {names.Count} shots");
            }
            catch (Exception e) when (e is StepFailed or InvalidOperationException or IOException)
            {
                failures++;
                Console.WriteLine($"FAIL {e.Message}");
            }
            finally
            {
                if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
            }
        }
        return failures == 0 ? 0 : 1;
    }

    static void Compose(List<string> files, string output)
    {
        // Decode gives null for a file it cannot read; throwing an IOException lets Run report it
        // as that step file's failure.
        var images = files.Select(f => SKBitmap.Decode(f) ?? throw new IOException($"{f} is not a picture")).ToList();
        try
        {
            // The first image sets the cell size, and the others are stretched to it: 540 by 960
            // gives cells of 270 by 480.
            var w = (int)(images[0].Width * Scale);
            var h = (int)(images[0].Height * Scale);
            var columns = Math.Min(Columns, images.Count);
            // Rounds up, so 7 images in 5 columns take (7 + 4) / 5 = 2 rows.
            var rows = (images.Count + columns - 1) / columns;
            using var sheet = new SKBitmap(columns * w + (columns + 1) * Gap, rows * h + (rows + 1) * Gap);
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(SKColors.White);
                var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
                for (var i = 0; i < images.Count; i++)
                {
                    var x = Gap + i % columns * (w + Gap);
                    var y = Gap + i / columns * (h + Gap);
                    using var image = SKImage.FromBitmap(images[i]);
                    canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), sampling);
                }
            }
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(output);
            data.SaveTo(stream);
        }
        finally
        {
            foreach (var image in images) image.Dispose();
        }
    }
}
