/*
 * Starts the built game as a child process under conditions that keep it from running, then checks
 * its exit code and what it prints. Every test goes through Launch, which finds the build with
 * Game and returns both output streams as one text. xUnit makes a new instance for each test case,
 * so each has its own data folder from constructor to Dispose. The settings file is not kept apart
 * like that: it lies beside the built game. No launch is given a display, so exit code 5 means
 * that the checks before that one were passed.
 */
using System.Diagnostics;

namespace Quorlin.Desktop.Tests;

/// <summary>What a player sees when the game cannot start: one clear line and a non-zero exit, never a stack trace.</summary>
public sealed class LaunchTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "quorlin-launch-" + Guid.NewGuid().ToString("N")[..8]);

    public LaunchTests() => Directory.CreateDirectory(_folder);

    static string Game()
    {
        // Climbs from the test binaries towards the root until a folder holds src/desktop/bin, so
        // the depth of the test output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "src", "desktop", "bin");
            if (Directory.Exists(built))
                return Directory.EnumerateFiles(built, "quorlin.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).First();
        }
        throw new FileNotFoundException("The game has not been built.");
    }

    static (int Code, string Output) Launch(string arguments, string? settings = null)
    {
        var game = Game();
        var settingsFile = Path.Combine(Path.GetDirectoryName(game)!, "appsettings.json");
        if (settings is not null) File.WriteAllText(settingsFile, settings);
        try
        {
            var start = new ProcessStartInfo("dotnet", $"\"{game}\" {arguments}") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Empty values replace what the child would inherit, so it finds no display even when
            // the tests run on a desktop.
            start.Environment["DISPLAY"] = "";
            start.Environment["WAYLAND_DISPLAY"] = "";
            start.Environment["SDL_VIDEO_DRIVER"] = "";
            using var process = Process.Start(start)!;
            // Both reads start before the wait: a child that fills a pipe nobody reads would block
            // and never exit.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000), "the game did not end");
            // Error text comes first, and the trim drops the last line end, so a single message
            // splits into exactly one piece.
            return (process.ExitCode, (error.GetAwaiter().GetResult() + output.GetAwaiter().GetResult()).Trim());
        }
        finally
        {
            if (settings is not null) File.Delete(settingsFile);
        }
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--size huge", "--size huge is not a window size")]
    [InlineData("--graphics vulkan", "vulkan")]
    [InlineData("--scene Zeph9", "--scene Zeph9 names no scene")]
    public void A_bad_command_line_is_named_in_one_line(string arguments, string expected)
    {
        var (code, output) = Launch(arguments + $" --data \"{_folder}\"");
        Assert.NotEqual(0, code);
        Assert.Contains(expected, output);
        Assert.Single(output.Split('\n'));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_or_is_in_use_is_refused()
    {
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "");
        var (code, output) = Launch($"--data \"{file}\"");
        Assert.Equal(3, code);
        Assert.Contains("cannot be written", output);

        // Held open without sharing until the method ends, so the child finds the lock taken; it
        // is released before Dispose deletes the folder.
        using var held = new FileStream(Path.Combine(_folder, "quorlin.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        (code, output) = Launch($"--data \"{_folder}\"");
        Assert.Equal(4, code);
        Assert.Contains("another Quorlin is already using", output);
    }

    [Fact]
    public void Malformed_settings_and_no_display_are_told_plainly()
    {
        var (code, output) = Launch($"--data \"{_folder}\"", settings: "{ \"database\": ");
        Assert.Equal(6, code);
        Assert.StartsWith("quorlin: appsettings.json cannot be read", output);

        (code, output) = Launch($"--data \"{_folder}\"");
        // The first launch's settings file is deleted by now, so this one gets past the settings
        // and stops at the missing display.
        Assert.Equal(5, code);
        Assert.Contains("no display", output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void A_damaged_profile_file_is_told_plainly_and_kept_as_it_was()
    {
        var file = Path.Combine(_folder, "profile.db");
        File.WriteAllText(file, "These are not the pages of a database. " + new string('x', 8000));
        var before = File.ReadAllBytes(file);

        var (code, output) = Launch($"--data \"{_folder}\"");

        Assert.Equal(8, code);
        Assert.Contains("profile.db cannot be read", output);
        Assert.Contains("Move it aside or put back a copy", output);
        Assert.Single(output.Split('\n'));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>
    /// The slash stops the launch with 8; the second id is accepted, which shows in the launch
    /// getting as far as the display check and ending with 5.
    /// </summary>
    [Theory]
    [InlineData("ab/cd.ef0123456789", 8, "holds \"/\"")]
    [InlineData("short-id", 5, "no display")]
    public void A_device_id_is_kept_as_it_is_and_one_that_cannot_name_a_record_is_told(string id, int expected, string told)
    {
        var file = Path.Combine(_folder, "device-id");
        File.WriteAllText(file, id);

        var (code, output) = Launch($"--data \"{_folder}\"");

        Assert.Equal(expected, code);
        Assert.Contains(told, output);
        Assert.Single(output.Split('\n'));
        Assert.Equal(id, File.ReadAllText(file));
    }

    [Fact]
    public void A_device_id_that_cannot_be_read_is_told_in_one_line()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "device-id"));

        var (code, output) = Launch($"--data \"{_folder}\"");

        Assert.Equal(3, code);
        Assert.Contains("the device id in", output);
        Assert.Single(output.Split('\n'));
        Assert.Empty(Directory.EnumerateFiles(_folder, ".device-id.*"));
    }

    [Fact]
    public void A_hosted_database_over_plain_http_to_another_machine_is_refused_without_showing_the_token()
    {
        // Well-formed settings refused for their content give the same code 6 as malformed ones;
        // the token is there to be searched for in the output.
        var (code, output) = Launch($"--data \"{_folder}\"", settings: """{"database": {"url": "http://records.example.org", "token": "hush-7781"}}""");

        Assert.Equal(6, code);
        Assert.Contains("only this machine may be reached so", output);
        Assert.DoesNotContain("hush-7781", output);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
