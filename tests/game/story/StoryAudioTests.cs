/*
 * Checks which clip plays, and how loudly, as the game moves between the menu and an episode. A
 * test first writes the saved story or the device's sound switch, then opens a scene with
 * OpenEpisode or OpenMenu or stops the story's music, lets the fade run out, and reads the sources
 * through Playing. The order matters: the saved values have to be in place before the scene or the
 * menu music starts. The menu's music is heard on the music service's own source, so the two have
 * to hand over cleanly.
 */
using Quorlin.Engine;
using Quorlin.Game.Audio;
using Quorlin.Playtest;
using Tavrin;
using SceneMusic = Quorlin.Game.Audio.MusicManager;

namespace Quorlin.Game.Tests.Stories;

public sealed class StoryAudioTests
{
    /// <summary>
    /// Long enough for a fade to finish, so the checks read a settled volume and not one on its
    /// way.
    /// </summary>
    static readonly TimeSpan PastFade = TimeSpan.FromSeconds(1.2);

    [Theory]
    [InlineData("Harbour", null, 0f, "Harbour", null)]   // the saved music, silent, and no ambience
    [InlineData(null, "Door", 1f, "Overture", "Door")]   // nothing saved: the scene's own music
    [InlineData("Gone", null, 1f, null, null)]           // a name the database lacks plays nothing
    public void An_episode_opens_with_the_music_and_ambience_its_story_was_left_with(string? musicID, string? soundID, float storySound, string? music, string? ambience)
    {
        using var game = StoryFixture.Start();
        // Story 2 is the number StoryFixture.Database gives by default, so the episode opened
        // below reads these very values.
        var story = Player.GetPurchasedItems(2).story;
        (story.musicID, story.soundID, story.storySound) = (musicID, soundID, storySound);

        var scene = OpenEpisode(game, new SceneMusic { musicClip = StoryFixture.Clip("Overture") });
        game.Wait(PastFade);

        var service = TavrinManager.Instance!.MusicManager;
        Assert.Equal(music, Playing(service.musicSource));
        // The scene's component ends up holding the clip in use: "Harbour" replaces its
        // "Overture", and the unknown "Gone" leaves it null instead of falling back.
        Assert.Equal(music, scene.musicClip?.Name);
        Assert.Equal(ambience, Playing(service.ambienceSource));
        // Both sources take the story's level even when they have nothing to play, as in the
        // "Gone" row.
        Assert.Equal((storySound, storySound), (service.musicSource!.Volume, service.ambienceSource!.Volume));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("on", 1f)]
    [InlineData("off", 0f)]
    [InlineData("later", 1f)]   // only "off" silences
    public void The_menu_music_follows_the_device_sound_switch(string? sound, float volume)
    {
        using var game = StoryFixture.Start();
        // Deleting the key tests a device where the switch was not set, which counts as on.
        if (sound is null) Preferences.DeleteKey(LocalDataManager.SOUND_KEY);
        else Preferences.SetString(LocalDataManager.SOUND_KEY, sound);
        // The menu's own music starts again, at the volume the switch gives, whenever a story is left.
        StoryMusic.StopAll();
        game.Wait(PastFade);
        var hub = AudioHub.Instance!;

        Assert.Equal("Menu", Playing(hub.audioSource));
        Assert.Equal(volume, hub.audioSource!.Volume);
        // True turns the sound on. A row that was silent passes true and expects 1 - 0 = 1, and a
        // row that was audible passes false and expects 1 - 1 = 0.
        hub.SetVolume(volume == 0);
        Assert.Equal(1 - volume, hub.audioSource.Volume);
    }

    [Fact]
    public void The_menu_music_gives_way_to_a_story_and_comes_back_when_the_story_is_left()
    {
        using var game = StoryFixture.Start();
        var story = Player.GetPurchasedItems(2).story;
        (story.musicID, story.soundID, story.storySound) = ("Harbour", "Door", 1);
        var hub = AudioHub.Instance!;
        Assert.Equal("Menu", Playing(hub.audioSource));

        OpenEpisode(game, new SceneMusic());
        var service = TavrinManager.Instance!.MusicManager;
        // The menu's music fades down to nothing before the story's starts, rather than stop dead with a click.
        var last = 1f;
        for (var frame = 0; frame < 90; frame++)  // through the whole fade
        {
            if (Playing(service.musicSource) == "Menu") last = service.musicSource!.Volume;
            game.Frames();
        }
        // The last reading comes from before the clip changed, so it may sit a little above zero.
        // The 0.15 allows for that and still catches a sudden stop.
        Assert.True(last < 0.15f, $"the menu's music stopped at volume {last}");
        Assert.Equal(("Harbour", "Door"), (Playing(service.musicSource), Playing(service.ambienceSource)));
        // Just one source may carry the story's music: a second one playing the same clip would
        // double it.
        Assert.Single(SceneObject.FindAll<AudioSource>(), s => s.IsPlaying && s.Clip?.Name == "Harbour");

        StoryMusic.StopAll();
        game.Wait(PastFade);
        Assert.Equal(("Menu", null), (Playing(service.musicSource), Playing(service.ambienceSource)));

        // A later scene authored with its own hub keeps the first one and its music.
        var copy = OpenMenu(game, "Lobby2", "March");
        Assert.False(copy.IsAlive);
        Assert.Same(hub, AudioHub.Instance);
        Assert.Equal("Menu", Playing(service.musicSource));

        hub.TurnOff();
        game.Frames();
        Assert.Null(AudioHub.Instance);
        Assert.DoesNotContain(SceneObject.FindAll<AudioSource>(), s => s.IsPlaying);
    }

    /// <summary>
    /// Opens an episode with the given music component beside the story database, and returns that
    /// same component so the caller can see which clip it ended up with.
    /// </summary>
    static SceneMusic OpenEpisode(GameDriver game, SceneMusic music)
    {
        var db = StoryFixture.Database();
        game.Run.Loop.Scenes.Register("Episode1", new CodeScene(s =>
        {
            s.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(db));
            s.Add(new SceneObject("Music").With(music));
        }));
        SceneManager.LoadScene("Episode1");
        game.Frames(2);
        return music;
    }

    /// <summary>
    /// Returns the hub it built even if that hub has already been removed in favour of an earlier
    /// one, so callers check IsAlive.
    /// </summary>
    static AudioHub OpenMenu(GameDriver game, string scene, string clip)
    {
        var source = new AudioSource { Clip = StoryFixture.Clip(clip), Loop = true };
        var hub = new AudioHub { audioSource = source };
        game.Run.Loop.Scenes.Register(scene, new CodeScene(s => s.Add(new SceneObject("AudioHub").With(source, hub))));
        SceneManager.LoadScene(scene);
        game.Frames(2);
        return hub;
    }

    /// <summary>
    /// Gives null for a missing source, a stopped one or one without a clip. Volume is not looked
    /// at, so music playing at 0 still gives its name and silence by volume can be told from a
    /// stop.
    /// </summary>
    static string? Playing(AudioSource? source) => source is { IsPlaying: true, Clip: { } clip } ? clip.Name : null;
}
