/*
 * Checks backgrounds, camera views, fades and sound in an episode scene built by hand. Open lays
 * out the camera, the working views under Park and a manager with two background templates, and
 * returns them as a Stage. The tests then run flowchart commands and compare camera position,
 * playing clips and saved ids at chosen moments, so the waits are tied to the durations given to
 * the commands. Backgrounds bring views of their own, but the ids saved are those of the working
 * views.
 */
using System.Numerics;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class SceneryTests
{
    // 3000 × 1920 pixels: 30 × 19.2 world units, wider than the 9:16 screen and exactly as tall.
    static Sprite Place(string name) => new(name, new Texture(name, 3000, 1920, () => throw new InvalidOperationException("never drawn")));

    /// <summary>
    /// Only the narrator's place differs between backgrounds. GG always stands at 3 and NPC at -3,
    /// the numbers the camera checks below rely on.
    /// </summary>
    static Template Background(string name, float authorX) => new(name, () =>
    {
        // A view size of 9.6 is half the picture's 19.2 units, so the camera sees its full height
        // and can move only sideways.
        static SceneObject At(string view, float x) => new SceneObject(view).Configure(o => o.Transform.LocalPosition = new Vector2(x, 0)).With(new View { ViewSize = 9.6f });
        var author = At("AUTHOR", authorX);
        var hero = At("GG", 3);
        var other = At("NPC", -3);
        return new SceneObject(name).With(new SpriteRenderer { Sprite = Place(name) }).With(author, hero, other).With(new BackgroundView
        {
            AUTHOR = author.GetComponent<View>(),
            GG = hero.GetComponent<View>(),
            NPC = other.GetComponent<View>(),
        });
    });

    /// <summary>
    /// The parts of an opened scene that the tests act on or measure.
    /// </summary>
    sealed class Stage
    {
        public required BackgroungManager Backgrounds;
        public required View Author;
        public required Camera Camera;
    }

    // An episode scene with a camera, the scene's working views under "Park", and two backgrounds: the harbour's narrator stands past its left edge.
    static Stage Open(GameDriver game)
    {
        // The episode must be open before the active scene is read, or the objects would be added
        // to the scene it replaces.
        StoryFixture.OpenEpisode(game, "Episode1", StoryFixture.Database());
        var scene = SceneManager.ActiveScene!;
        var camera = scene.Add(new SceneObject("Main Camera").With(new Camera(), new StoryCamera())).GetComponent<Camera>()!;
        var views = scene.Add(new SceneObject("Park").With(
            new SceneObject("AUTHOR").With(new View()), new SceneObject("GG").With(new View()), new SceneObject("NPC").With(new View())));
        // The views are taken by child index, so their order under Park must stay AUTHOR, GG, NPC.
        var backgrounds = scene.Add(new SceneObject("Backgrounds").With(new BackgroungManager
        {
            Backgroung = [Background("Attic", 0), Background("Harbour", -14)],
            AUTHOR = views.Child(0).GetComponent<View>(),
            GG = views.Child(1).GetComponent<View>(),
            NPC = views.Child(2).GetComponent<View>(),
        })).GetComponent<BackgroungManager>()!;
        game.Frames(2);
        return new Stage { Backgrounds = backgrounds, Author = backgrounds.AUTHOR!, Camera = camera };
    }

    [Fact]
    public void A_background_change_fades_through_black_keeps_background_and_view_and_a_resume_puts_both_back()
    {
        using var game = StoryFixture.Start();
        var stage = Open(game);
        Assert.Equal(["Attic", "Harbour"], stage.Backgrounds.BackgroundNames);
        var episode = Episode.Build();
        var block = episode.Block("Harbour");
        episode.Add(block, new SetBackground { background = "Harbour", targetView = stage.Author });
        episode.Line(block, "Gulls");
        episode.Flowchart.ExecuteBlock("Harbour");

        game.Wait(TimeSpan.FromSeconds(0.6));
        // The command holds the block while the screen fades, so the line after it must not have
        // run yet.
        Assert.Empty(episode.Transcript);
        Assert.True(game.Until(() => episode.Transcript.Count == 1, TimeSpan.FromSeconds(1)));
        var data = Story.GetStoryData();
        Assert.Equal(("Harbour", "Park.AUTHOR"), (data.BackgroundID, data.viewID));
        // Exactly one child means the old background was removed and not just covered.
        Assert.Equal("Harbour", Assert.Single(stage.Backgrounds.Object.Children).Name);
        // The narrator's view lies 14 units left of the middle; the camera stops where the picture's edge meets the screen's.
        var edge = -15 + stage.Camera.HalfWidth;
        Assert.Equal(edge, stage.Camera.Transform.WorldPosition.X, 3);

        // Picture and camera are both moved away from the saved state, so the checks below pass
        // only if the resume restores them.
        stage.Backgrounds.SetBackgroung("Attic");
        stage.Camera.Transform.WorldPosition = Vector2.Zero;
        data.savedBlock = "Harbour";
        data.savedCommand = 1;
        Story.Instance.LoadStory();
        game.Wait(TimeSpan.FromSeconds(0.5));
        Assert.Equal("Harbour", Assert.Single(stage.Backgrounds.Object.Children).Name);
        Assert.Equal(edge, stage.Camera.Transform.WorldPosition.X, 3);
    }

    [Theory]
    [InlineData("Park.Nowhere")]
    [InlineData(null)]
    public void A_resume_without_a_view_to_go_to_leaves_the_camera_where_it_is(string? viewID)
    {
        using var game = StoryFixture.Start();
        var stage = Open(game);
        // A place that is neither the centre nor any view, so a move to either would be noticed.
        stage.Camera.Transform.WorldPosition = new Vector2(2, 0);
        var data = Story.GetStoryData();
        (data.savedBlock, data.viewID) = ("Nowhere", viewID);
        Story.Instance.LoadStory();
        game.Wait(TimeSpan.FromSeconds(0.5));
        Assert.Equal(new Vector2(2, 0), stage.Camera.Transform.WorldPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-14, 0, -9.6f, 0)]       // past the left edge
    [InlineData(14, 3, 9.6f, 0)]         // past the right edge; as tall as the screen, so held in the middle
    [InlineData(4, 0, 4, 0)]
    public void The_camera_never_shows_past_a_wide_background(float x, float y, float expectedX, float expectedY)
    {
        var bounds = new Rect(-15, -9.6f, 30, 19.2f);
        // The centre may range over the bounds less half the screen on each side: -15 + 5.4 = -9.6
        // to 9.6 across, and -9.6 + 9.6 = 0 to 0 in height, which pins y at 0.
        var centre = StoryCamera.Clamp(new Vector2(x, y), new Vector2(5.4f, 9.6f), bounds);
        Assert.Equal(expectedX, centre.X, 3);
        Assert.Equal(expectedY, centre.Y, 3);
    }

    [Fact]
    public void A_move_pans_and_a_fade_jumps_to_the_view_while_a_view_command_without_a_target_goes_on_at_once()
    {
        using var game = StoryFixture.Start();
        var stage = Open(game);
        stage.Backgrounds.SetBackgroung("Harbour");
        var episode = Episode.Build();
        var block = episode.Block("Look");
        episode.Add(block, new MoveToView { targetView = stage.Backgrounds.GG, duration = 1 });
        episode.Line(block, "There");
        // Without a target there is nothing to wait for, and the saved view must stay the one
        // reached before it.
        episode.Add(block, new FadeToView { targetView = null });
        episode.Line(block, "Still here");
        var away = episode.Block("Away");
        episode.Add(away, new FadeToView { targetView = stage.Backgrounds.NPC, duration = 0.2f });
        episode.Line(away, "Faded");
        episode.Flowchart.ExecuteBlock("Look");

        game.Wait(TimeSpan.FromSeconds(0.5));
        Assert.Empty(episode.Transcript);
        // Halfway through the one-second move the camera must be between its ends; a jump would
        // already show 3.
        Assert.InRange(stage.Camera.Transform.WorldPosition.X, 0.1f, 2.9f);
        game.Wait(TimeSpan.FromSeconds(0.7));
        Assert.Equal(["There", "Still here"], episode.Transcript);
        Assert.Equal(3, stage.Camera.Transform.WorldPosition.X, 3);
        Assert.Equal("Park.GG", Story.GetStoryData().viewID);

        episode.Flowchart.ExecuteBlock("Away");
        game.Wait(TimeSpan.FromSeconds(0.3));
        Assert.Equal(-3, stage.Camera.Transform.WorldPosition.X, 3);
        // At 0.3 seconds the camera has jumped, but the screen is still opening, so the block must
        // not have gone on to its line.
        Assert.Equal(2, episode.Transcript.Count);
        Assert.True(game.Until(() => episode.Transcript.Count == 3, TimeSpan.FromSeconds(0.5)));
        Assert.Equal("Park.NPC", Story.GetStoryData().viewID);
    }

    [Fact]
    public void A_fade_without_fade_out_covers_the_screen_at_once_and_opens_on_the_view()
    {
        using var game = StoryFixture.Start();
        var stage = Open(game);
        stage.Backgrounds.SetBackgroung("Harbour");
        var episode = Episode.Build();
        var block = episode.Block("Cut");
        episode.Add(block, new FadeToView { targetView = stage.Backgrounds.NPC, duration = 0.2f, fadeOut = false });
        episode.Line(block, "Cut to the pier");
        episode.Flowchart.ExecuteBlock("Cut");

        game.Frames(2);
        // With no fade out there is no wait before the jump: two frames are enough for the camera
        // to arrive while the screen is covered.
        Assert.Equal(-3, stage.Camera.Transform.WorldPosition.X, 3);
        Assert.True(SceneObject.FindFirst<ScreenFade>()!.IsCovering);
        Assert.True(game.Until(() => episode.Transcript.Count == 1, TimeSpan.FromSeconds(0.5)));
        // The block goes on only once the cover is gone, so the line is never reached behind a
        // black screen.
        Assert.False(SceneObject.FindFirst<ScreenFade>()!.IsCovering);
    }

    [Fact]
    public void Switching_music_stops_the_previous_one_and_the_ambience_can_be_stopped()
    {
        using var game = StoryFixture.Start();
        var db = StoryFixture.OpenEpisode(game, "Episode1", StoryFixture.Database());
        var harbour = db.GetMusic("Harbour")!;
        var door = db.GetSound("Door")!;
        var episode = Episode.Build();
        var block = episode.Block("Music");
        episode.Add(block, new PlayMusic { musicClip = harbour, fadeDuration = 0 });
        // The same clip given through the other field must leave Harbour as the music, both
        // playing and saved.
        episode.Add(block, new PlayMusic { soundClip = harbour });
        episode.Add(block, new PlayAmbianceSound { soundClip = door, fadeDuration = 0 });
        episode.Line(block, "Quay");
        var later = episode.Block("Later");
        // The door clip now serves as music, so its name must move from soundID to musicID while
        // StopAmbiance clears the former.
        episode.Add(later, new PlayMusic { musicClip = door, fadeDuration = 0.5f });
        episode.Add(later, new StopAmbiance());
        episode.Line(later, "Door");
        episode.Flowchart.ExecuteBlock("Music");
        var music = TavrinManager.Instance!.MusicManager;

        Assert.True(game.Until(() => episode.Transcript.Count == 1, TimeSpan.FromSeconds(1)));
        Assert.Equal(("Harbour", "Door"), (Story.GetStoryData().musicID, Story.GetStoryData().soundID));
        Assert.Equal([harbour], Playing(music.musicSource));
        Assert.Equal([door], Playing(music.ambienceSource));

        episode.Flowchart.ExecuteBlock("Later");
        Assert.True(game.Until(() => episode.Transcript.Count == 2, TimeSpan.FromSeconds(1)));
        // The old music fades out before the new one starts, from the same source.
        Assert.Equal([harbour], Playing(music.musicSource));
        // The ids change at once, ahead of the sound, so leaving during the fade would still
        // resume with the new music.
        Assert.Equal(("Door", null), (Story.GetStoryData().musicID, Story.GetStoryData().soundID));
        game.Wait(TimeSpan.FromSeconds(1.2));
        Assert.Equal([door], Playing(music.musicSource));
        Assert.Empty(Playing(music.ambienceSource));
        // Looks at every source in the scene, so a leftover one still playing the old music or the
        // ambience would fail here.
        Assert.Single(SceneObject.FindAll<AudioSource>(), s => s.IsPlaying);
    }

    /// <summary>
    /// Gives an empty array for a missing source, a stopped one or one without a clip, so one
    /// comparison covers both the clip and whether it is playing.
    /// </summary>
    static AudioClip[] Playing(AudioSource? source) => source is { IsPlaying: true, Clip: { } clip } ? [clip] : [];
}
