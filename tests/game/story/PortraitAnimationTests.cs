/*
 * Checks how portraits enter and leave as speakers change, from the choice of animation to the
 * moment a line may be written. Two tables test the pure decisions, Decide and CheckAnim. The
 * stage tests build dialogs and speakers with small helpers and pass lines to PelkAnimator through
 * Line, whose callback records when the text is released. PelkAnimator keeps the last dialog, the
 * last speaker and its dialog data in static state, so each line's animation depends on the lines
 * before it. The last test plays real episodes to see that this state does not outlive them.
 */
using System.Numerics;
using Pelk;
using Quorlin.Engine;
using Quorlin.Playtest;
using Tavrin;
using State = Pelk.PelkAnimation.State;

namespace Quorlin.Game.Tests.Stories;

public sealed class PortraitAnimationTests
{
    /// <summary>
    /// Where a portrait stands while its speaker talks; Offstage is where it rests before sliding
    /// in and after sliding out.
    /// </summary>
    static readonly Vector2 Stage = new(0, 0);
    static readonly Vector2 Offstage = new(0, -600);

    /// <summary>
    /// The narrator hides the last speaker unless the line is the first or the same speaker goes on
    /// in the same dialog. For others a shared dialog is weighed first: with no previous speaker it
    /// still gives HIDE_AND_SHOW, while a different dialog gives JUST_SHOW.
    /// </summary>
    [Theory]
    //           author narrator first, or again
    [InlineData(true, true, false, false, State.AUTHOR)]
    [InlineData(true, false, true, true, State.AUTHOR)]
    [InlineData(true, false, false, true, State.AUTHOR_HIDE_LAST)]
    [InlineData(true, false, false, false, State.AUTHOR_HIDE_LAST)]
    //           same dialog: the same speaker stays, another one swaps in
    [InlineData(false, false, true, true, State.NO_ANIM)]
    [InlineData(false, false, false, true, State.HIDE_AND_SHOW)]
    [InlineData(false, true, false, true, State.HIDE_AND_SHOW)]
    //           another dialog
    [InlineData(false, true, false, false, State.JUST_SHOW)]
    [InlineData(false, false, true, false, State.JUST_SHOW)]
    [InlineData(false, false, false, false, State.HIDE_AND_SHOW)]
    public void Without_the_camera_a_line_is_animated_by_who_spoke_last_and_where(bool isAuthor, bool nullVal, bool sameCharacter, bool sameDialog, State expected) =>
        Assert.Equal(expected, PelkAnimation.Decide(isAuthor, nullVal, sameCharacter, sameDialog));

    /// <summary>
    /// Here the dialog's name stands in for the speaker. Coming from nothing, a narrator or an
    /// unlisted name such as Letter, there is no portrait to remove; coming from GG_CHOICE or
    /// NPC_Choice there is. NO_ANIM needs the very same object, not just an equal name.
    /// </summary>
    [Theory]
    [InlineData(null, "NPC_Choice", false, State.JUST_SHOW)]
    [InlineData(null, "Author", false, State.JUST_SHOW)]
    [InlineData("Author", "NPC_Choice", false, State.JUST_SHOW)]
    [InlineData("AUTHOR_CHOICE", "GG_CHOICE", false, State.JUST_SHOW)]
    [InlineData("GG_CHOICE", "NPC_Choice", false, State.HIDE_AND_SHOW)]
    [InlineData("NPC_Choice", "GG_CHOICE", false, State.HIDE_AND_SHOW)]
    [InlineData("NPC_Choice", "NPC_Choice", true, State.NO_ANIM)]
    [InlineData("Author", "Author", true, State.NO_ANIM)]
    [InlineData("NPC_Choice", "NPC_Choice", false, State.JUST_SHOW)]   // a look-alike dialog is not the same one
    [InlineData("GG_CHOICE", "Author", false, State.AUTHOR_HIDE_LAST)]
    [InlineData("NPC_Choice", "AUTHOR_CHOICE", false, State.AUTHOR_HIDE_LAST)]
    [InlineData("Author", "AUTHOR_CHOICE", false, State.JUST_SHOW)]
    [InlineData("Letter", "GG_CHOICE", false, State.JUST_SHOW)]
    public void With_the_camera_a_line_is_animated_by_the_names_of_the_last_dialog_and_its_own(string? prev, string cur, bool sameObject, State expected) =>
        Assert.Equal(expected, PelkAnimation.CheckAnim(prev, cur, sameObject));

    [Fact]
    public void The_camera_turns_to_each_speaker_who_slides_in_and_the_narrator_waits_for_the_last_one_to_leave()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var camera = Camera(game);
        var view = SceneManager.ActiveScene!.Add(new SceneObject("Quay")).Add(new View());
        view.Transform.WorldPosition = new Vector2(2, 0);
        PelkAnimator.activeView = view;
        var author = Dialog("Author");
        var npc = Dialog("NPC_Choice");
        var hero = Dialog("GG_CHOICE");
        var mara = Speaker("Mara", npc);
        var ilya = Speaker("Ilya", hero);
        var written = new List<string>();

        Line(author, null, "The tide turns.", written);
        // Nobody is on stage yet, so the narrator's line is released at once.
        Assert.Equal(["The tide turns."], written);

        Line(npc, mara, "Hold the rope.", written);
        // The count is still 1 because Mara's line is held until her portrait has arrived.
        Assert.Single(written);
        game.Wait(TimeSpan.FromSeconds(0.5));
        // The camera stops 0.4 to one side of the view at 2 for this dialog, and 0.4 to the other
        // side, at 1.6, for the hero's.
        Assert.Equal(2.4f, camera.Transform.WorldPosition.X, 3);
        Assert.Equal(Stage, Portrait(npc).Transform.LocalPosition);
        Assert.Equal(2, written.Count);

        Line(hero, ilya, "I have it.", written);
        // The wait is longer than before, since one portrait has to leave before the next comes
        // in.
        game.Wait(TimeSpan.FromSeconds(0.7));
        Assert.Equal(1.6f, camera.Transform.WorldPosition.X, 3);
        Assert.Equal(Offstage, Portrait(npc).Transform.LocalPosition);
        Assert.Equal(Stage, Portrait(hero).Transform.LocalPosition);
        Assert.Equal(3, written.Count);

        Line(author, null, "The boat is free.", written);
        // The narrator's text is held back until the hero has left, although no new portrait has
        // to appear.
        Assert.Equal(3, written.Count);
        game.Wait(TimeSpan.FromSeconds(0.3));
        Assert.Equal(Offstage, Portrait(hero).Transform.LocalPosition);
        Assert.Equal("The boat is free.", written[^1]);
        Assert.Same(author, PelkAnimator.prevDialog);

        PelkAnimator.DisableAll();
        Assert.False(Portrait(npc).Object.ActiveSelf);
        Assert.False(Portrait(hero).Object.ActiveSelf);
        Assert.Null(PelkAnimator.prevDialog);
        Assert.Null(PelkAnimator.lastCharacter);
    }

    [Fact]
    public void On_a_still_camera_two_speakers_on_one_dialog_swap_and_the_same_speaker_stays_put()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        // Switches to the decision that goes by speaker and dialog object, which is why a dialog
        // with any name will do here.
        PelkAnimator.animation = false;
        var card = Dialog("SayDialog");
        var mara = Speaker("Mara", card);
        var ilya = Speaker("Ilya", card);
        var written = new List<string>();

        Line(card, mara, "Hold the rope.", written);
        game.Wait(TimeSpan.FromSeconds(0.3));
        Line(card, ilya, "I have it.", written);
        game.Frames(3);
        // Halfway out, the line still waits.
        Assert.Single(written);
        game.Wait(TimeSpan.FromSeconds(0.4));
        // The speaker and the dialog are unchanged, so nothing slides and two frames are enough
        // for the text.
        Line(card, ilya, "Pull!", written);
        game.Frames(2);
        Assert.Equal(["Hold the rope.", "I have it.", "Pull!"], written);
        Assert.Equal(Stage, Portrait(card).Transform.LocalPosition);
        Assert.Same(ilya, PelkAnimator.lastCharacter);
    }

    /// <summary>
    /// The last argument runs when the animator lets the line be written, so the list shows both
    /// the order and the timing of releases.
    /// </summary>
    static void Line(SayDialog dialog, Character? who, string text, List<string> written) =>
        PelkAnimator.ShowMeTheMoney(dialog, who, delegate { }, PelkAnimationType.DEFAULT, () => written.Add(text));

    /// <summary>
    /// The cast holds because Dialog gives each of its dialogs a CharacterDialogElements.
    /// </summary>
    static CharacterDialogElements Portrait(SayDialog dialog) => (CharacterDialogElements)dialog.dialogElements!;

    static Camera Camera(GameDriver game)
    {
        var camera = SceneManager.ActiveScene!.Add(new SceneObject("StoryCamera")).Add(new Camera { Depth = -100 });
        game.Frames(1);
        return camera;
    }

    /// <summary>
    /// The holder carries the offstage position and the elements carry the stage position, so a
    /// portrait's local position tells which end of its slide it has reached.
    /// </summary>
    static SayDialog Dialog(string name)
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject(name));
        var holder = new SceneObject("Holder");
        holder.Transform.AnchoredPosition = Offstage;
        var portrait = new SceneObject("Portrait");
        o.With(holder).With(portrait);
        var elements = portrait.Add(new CharacterDialogElements { anchoredPos = Stage, content = portrait.Transform });
        return o.Add(new SayDialog { dialogElements = elements, holder = holder });
    }

    static Character Speaker(string name, SayDialog dialog)
    {
        var o = SceneManager.ActiveScene!.Add(new SceneObject(name));
        var character = o.Add(new Character { nameText = name, setSayDialog = dialog });
        o.Add(new ExtendedCharacter());
        return character;
    }

    [Fact]
    public void A_new_episode_lets_go_of_the_speakers_of_the_one_before()
    {
        using var game = Play.Start();
        // Two visits are needed: the first fills the speaker data, and the second shows whether
        // entries from the destroyed scene are still there.
        for (var visit = 0; visit < 2; visit++)
        {
            Tap(game, "Play");
            // Answerable gives null while the episode is busy, so a value means that the reader
            // can act.
            Assert.True(game.Until(() => EpisodeReader.Answerable() is not null, TimeSpan.FromSeconds(60)), game.Look().ToString());
            // Past the name card, to lines that bring speakers on.
            for (var i = 0; i < 8 && EpisodeReader.Answerable() is { } wanted; i++)
            {
                if (wanted == "name") Tap(game, "Confirm");
                else if (wanted == "editor") Tap(game, "Done");
                else game.TapAt(new Vector2(Screen.CanvasSize.X / 2, Screen.CanvasSize.Y * 0.35f));
                // The result is ignored on purpose: if nothing becomes answerable in time, the
                // loop's own condition ends it.
                game.Until(() => EpisodeReader.Answerable() is not null, TimeSpan.FromSeconds(30));
            }
            // Assert.All passes on an empty collection, so this check keeps the final one from
            // succeeding without testing anything.
            Assert.NotEmpty(PelkAnimator.dialogData);
            if (visit == 1) break;
            Tap(game, "Home Button");
            Tap(game, "To the menu");
        }
        Assert.All(PelkAnimator.dialogData.Keys, c => Assert.True(c.IsAlive, $"{c.Object.Name} of an episode gone is still held"));
    }

    static void Tap(GameDriver game, string control)
    {
        Assert.True(game.Until(() => game.Look().Control(control) is not null, TimeSpan.FromSeconds(60)), $"no {control}: {game.Look()}");
        // The extra frames let a moving control settle, and its position is then read afresh for
        // the tap.
        game.Frames(30);
        game.TapAt(game.Look().Control(control)!.Rect.Center);
    }
}
