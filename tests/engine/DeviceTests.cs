using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class DeviceTests
{
    [Fact]
    public void Damaged_preferences_are_set_aside_and_defaults_used()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-prefs-").FullName;
        var file = Path.Combine(folder, "preferences.json");
        File.WriteAllText(file, "{ \"sound\": \"off\", ");
        var log = new MemoryLogSink();
        var preferences = new FilePreferences(file, log);
        Assert.Equal("", preferences.GetString("sound"));
        Assert.Single(Directory.EnumerateFiles(folder, "preferences.json.damaged-*"));
        preferences.SetString("sound", "off");
        preferences.Save();
        Assert.Equal("off", new FilePreferences(file).GetString("sound"));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Preferences_that_cannot_be_saved_are_logged_and_leave_no_temporary_file()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-prefs-").FullName;
        var file = Path.Combine(folder, "preferences.json");
        Directory.CreateDirectory(file);
        var log = new MemoryLogSink();
        var preferences = new FilePreferences(file, log);
        preferences.SetString("sound", "off");

        preferences.Save();
        preferences.Save();

        Assert.Equal("off", preferences.GetString("sound"));
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal([file], Directory.EnumerateFileSystemEntries(folder));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Only_the_newest_damaged_preferences_are_kept()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-prefs-").FullName;
        var file = Path.Combine(folder, "preferences.json");
        for (var start = 0; start < 6; start++)
        {
            File.WriteAllText(file, "{ damaged " + start);
            _ = new FilePreferences(file);
        }

        var kept = Directory.EnumerateFiles(folder, "preferences.json.damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["{ damaged 3", "{ damaged 4", "{ damaged 5"], kept);
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("users/../../elsewhere-entirely", false)]
    [InlineData("short", false)]
    [InlineData("", false)]
    public void A_device_id_file_that_holds_no_usable_key_is_kept_aside_and_a_new_id_made(string stored, bool kept)
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-device-").FullName;
        File.WriteAllText(Path.Combine(folder, DeviceIdFile.FileName), stored);

        var id = DeviceIdFile.Read(folder);

        Assert.Equal(kept, id == stored);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdFile.Read(folder));
        Assert.Equal(!kept, File.Exists(Path.Combine(folder, DeviceIdFile.FileName + ".damaged")));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_device_id_that_cannot_be_made_is_told_by_its_file_and_the_leftovers_of_a_dead_game_are_removed()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-device-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, DeviceIdFile.FileName));
        File.WriteAllText(Path.Combine(folder, ".preferences.json.0123.tmp"), "{");
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{}");

        var error = Assert.Throws<IOException>(() => DeviceIdFile.Read(folder));
        SafeFile.RemoveLeftovers(folder);

        Assert.Contains(Path.Combine(folder, DeviceIdFile.FileName), error.Message);
        Assert.Equal(["device-id", "preferences.json"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_animator_moves_on_triggers_and_timed_states_also_while_paused()
    {
        using var t = new TestRun();
        var entered = new List<string>();
        var animator = new Animator()
            .State(new AnimatorState("Idle", 0, a => entered.Add("Idle")))
            .State(new AnimatorState("Cover", 0.5f, a => entered.Add("Cover"), Next: "Covered"))
            .State(new AnimatorState("Covered", 0, a => entered.Add("Covered")))
            .Transition("Idle", "in", "Cover");
        t.Scene(build: s => s.Add(new SceneObject("Transition").With(animator)));
        Time.TimeScale = 0;
        t.Frames(2);
        animator.SetTrigger("in");
        t.Frames(2);
        Assert.Equal("Cover", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.CurrentStateLength);
        t.Frames(40);
        Assert.Equal(["Idle", "Cover", "Covered"], entered);
    }
}
