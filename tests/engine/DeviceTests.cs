/*
 * Checks what FilePreferences and SafeFile leave on disk when a file is damaged, blocked or half
 * written, and how an Animator changes state while game time stands still. Each file test works in
 * a temporary folder of its own, deleted as its last step. Opening a second FilePreferences on the
 * same path shows what was really saved, not what the first still holds in memory.
 */
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class DeviceTests
{
    [Fact]
    public void Damaged_preferences_are_set_aside_and_defaults_used()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-prefs-").FullName;
        var file = Path.Combine(folder, "preferences.json");
        // The text breaks off after a complete pair, so the empty answer below shows that nothing
        // is salvaged from a damaged file.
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
    public void Preferences_that_cannot_be_written_are_logged_kept_for_the_run_and_saved_once_they_can_be()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-prefs-").FullName;
        var file = Path.Combine(folder, "preferences.json");
        // A folder in the file's place: no file can be put there, whoever the player is.
        Directory.CreateDirectory(file);
        var log = new MemoryLogSink();
        var preferences = new FilePreferences(file, log);
        preferences.SetString("sound", "off");
        preferences.Save();
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal("off", preferences.GetString("sound"));
        // The one entry is the blocking folder itself; a temporary file left by the failed save
        // would be a second.
        Assert.Single(Directory.EnumerateFileSystemEntries(folder));

        // With the way clear, the same instance saves the value it kept, with no second SetString.
        Directory.Delete(file);
        preferences.Save();
        Assert.Equal("off", new FilePreferences(file).GetString("sound"));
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
            // Made only for what its constructor does: it sets the damaged file aside and drops
            // the oldest ones, so rounds 0 to 5 leave 3, 4 and 5.
            _ = new FilePreferences(file);
        }

        var kept = Directory.EnumerateFiles(folder, "preferences.json.damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["{ damaged 3", "{ damaged 4", "{ damaged 5"], kept);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_half_written_replacements_of_a_game_that_died_are_removed()
    {
        var folder = Directory.CreateTempSubdirectory("quorlin-files-").FullName;
        File.WriteAllText(Path.Combine(folder, ".preferences.json.0123.tmp"), "{");
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{}");

        SafeFile.RemoveLeftovers(folder);

        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_animator_moves_on_triggers_and_timed_states_also_while_paused()
    {
        using var t = new TestRun();
        var entered = new List<string>();
        // Idle has length 0 and waits for its trigger; Cover lasts half a second and then goes on
        // to Covered by itself.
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
        // At sixty frames a second this is about 0.67 s, enough to outlast Cover's 0.5 s although
        // the time scale is still 0.
        t.Frames(40);
        Assert.Equal(["Idle", "Cover", "Covered"], entered);
    }
}
