/*
 * Runs Say commands through a real game and dialog, and checks what the player sees, what is
 * stored and when the block goes on. Reading prepares the game, Episode builds the blocks, and
 * Line and Shown look at whichever dialog is active at that moment. The transcript holds the plain
 * lines that were reached, so an empty one means the Say before them still holds the block. The
 * second class replaces the portrait drawing with recording doubles and covers waiting for a tap.
 */
using System.Numerics;
using Quorlin.Engine;
using Quorlin.Game.Screens;
using Quorlin.Playtest;
using Tavrin;
using TextLabel = Quorlin.Engine.Label;

namespace Quorlin.Game.Tests.Stories;

public sealed class SayTests
{
    /// <summary>
    /// The caller owns the returned driver and must dispose it. With instantText off the letters
    /// appear over time, which the tests of writing need; the others turn it on so that the text is
    /// complete within a few frames.
    /// </summary>
    static GameDriver Reading(bool instantText = false)
    {
        var game = Play.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        Player.PlayerData.instantText = instantText;
        return game;
    }

    static Character Speaker(string name) =>
        SceneManager.ActiveScene!.Add(new SceneObject(name)).Add(new Character { nameText = name });

    /// <summary>
    /// Looked up again at each use, so it follows a change of dialog, but it throws while no dialog
    /// is active.
    /// </summary>
    static TextLabel Line => SayDialog.ActiveSayDialog!.storyText!;

    static string Shown => RichText.Plain(Line.Text);

    /// <summary>
    /// The tap lands in the middle of the width and at 1920 × 0.35 = 672 down the screen; the two
    /// keys must have the same effect as that touch.
    /// </summary>
    static void TapStory(GameDriver game, string how)
    {
        switch (how)
        {
            case "tap": game.TapAt(new Vector2(540, 1920 * 0.35f)); break;
            case "space": game.Key(Key.Space); break;
            default: game.Key(Key.Enter); break;
        }
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("space")]
    [InlineData("enter")]
    public void A_line_is_saved_before_it_shows_and_a_tap_completes_it_then_moves_on(string how)
    {
        using var game = Reading();
        var e = Episode.Build();
        var harbour = e.Block("Harbour");
        var say = e.Add(harbour, new Say());
        say.LoadData("The tide turns in an hour. If I am going out there, it has to be now.", Speaker("Mara"));
        e.Line(harbour, "After the line");

        e.Flowchart.ExecuteBlock("Harbour");
        game.Frames(3);

        // Still being written, and already the place to come back to.
        Assert.InRange(Line.VisibleCharacters, 0, Line.CharacterCount - 1);
        Assert.Equal("\"Harbour\"", game.Stored("purchasedItems/0/story/savedBlock"));
        // Saved by the command's own id, not by its position in the block.
        Assert.Equal(say.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("purchasedItems/0/story/savedCommand"));
        Assert.True(game.Look().Shows("Mara"));

        TapStory(game, how);
        // A value of -1 means that no limit is left and the whole line shows. The empty transcript
        // after it proves that the first tap only finished the writing and did not also move on.
        Assert.Equal(-1, Line.VisibleCharacters);
        Assert.Empty(e.Transcript);

        TapStory(game, how);
        game.Frames(2);
        Assert.Equal(["After the line"], e.Transcript);
    }

    /// <summary>
    /// Fails on purpose whenever a portrait is asked for, so the test can see that the exception
    /// ends up in the log and does not stop the block.
    /// </summary>
    sealed class BrokenDrawer : ExtendedCharacter
    {
        public override CharacterElements GetCharacterElements(Sprite? portrait, string? emotion) =>
            throw new KeyNotFoundException("no such layer");
    }

    [Fact]
    public void A_portrait_that_cannot_be_drawn_leaves_the_line_to_show_and_go_on()
    {
        using var game = Reading(instantText: true);
        var e = Episode.Build();
        var harbour = e.Block("Harbour");
        var mara = Speaker("Mara");
        mara.Object.Add(new BrokenDrawer());
        e.Add(harbour, new Say()).LoadData("The tide turns in an hour.", mara);
        e.Line(harbour, "After the line");

        e.Flowchart.ExecuteBlock("Harbour");
        Assert.True(game.Until(() => game.Look().Shows("The tide turns"), TimeSpan.FromSeconds(5)));
        TapStory(game, "tap");
        game.Frames(2);
        Assert.Equal(["After the line"], e.Transcript);
        // The failure must still be reported, or a missing portrait layer would go unnoticed.
        Assert.True(game.Log.Contains(LogLevel.Error, "no such layer"));
    }

    [Fact]
    public void A_translated_line_shows_a_variable_as_typed_in_every_language_and_narration_has_no_name()
    {
        using var game = Reading(instantText: true);
        Localization.Table.Set("Letter_Greeting", "Dear\u00A0{$Name},\nthe lamp is yours.", "Дорогая {$Name}, маяк теперь ваш.");
        var e = Episode.Build();
        // The value holds a markup tag, its own placeholder, a quote and a slash. It must appear
        // letter for letter: reading it as markup would lose the tag, and expanding it again would
        // never settle.
        e.Flowchart.variables.Add(new StringVariable { Key = "Name", Value = "<b>{$Name}\"/" });
        var letter = e.Block("Letter");
        e.Add(letter, new Say { storyText = "Letter_Greeting" });

        e.Flowchart.ExecuteBlock("Letter");
        game.Frames(3);

        // The line break in the translation is shown as a space, while the value comes through
        // untouched.
        Assert.Equal("Dear <b>{$Name}\"/, the lamp is yours.", Shown);
        Assert.Equal(-1, Line.VisibleCharacters);
        // The command has no character, so the name tag must be hidden and not left empty on
        // screen.
        Assert.False(SayDialog.ActiveSayDialog!.nameTag!.ActiveSelf);
        Assert.True(game.Look().Shows("Dear <b>{$Name}\"/"));

        // The language changes while the line is on screen; one frame later the same line must be
        // shown in the new language with the value filled in again.
        Localization.CurrentLanguage = "Russian";
        game.Frames(1);
        Assert.Equal("Дорогая <b>{$Name}\"/, маяк теперь ваш.", Shown);
    }

    [Fact]
    public void An_authors_tag_is_written_out_in_a_line_but_not_in_a_value_shown_in_it()
    {
        using var game = Reading(instantText: true);
        SceneManager.ActiveScene!.Add(new SceneObject("Tags")).Add(new CustomTag { tagStartSymbol = "{w}", tagEndSymbol = "{/w}", replaceTagStartWith = "<i>", replaceTagEndWith = "</i>" });
        var e = Episode.Build();
        // The value contains the same start symbol as the author's tag. Replacing tags after
        // filling in the variables would turn it into markup, so the order of those two steps
        // matters.
        e.Flowchart.variables.Add(new StringVariable { Key = "Name", Value = "{w}Ada" });
        var block = e.Block("Wind");
        e.Add(block, new Say { storyText = "The {w}wind{/w} calls {$Name}." });

        e.Flowchart.ExecuteBlock("Wind");
        game.Frames(3);

        Assert.Equal("The wind calls {w}Ada.", Shown);
        // Shown strips the markup, so the raw label text is checked to prove that the tag became
        // italics and was not just dropped.
        Assert.Contains("<i>wind</i>", Line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_used_up_line_is_passed_without_showing_or_saving()
    {
        using var game = Reading(instantText: true);
        var e = Episode.Build();
        var once = e.Block("Once");
        e.Line(once, "Before");
        // One showing is allowed and one is already counted, so the line is used up before the
        // block starts.
        var say = e.Add(once, new Say { storyText = "Only the first time", showAlways = false, showCount = 1, executionCount = 1 });
        e.Line(once, "After");

        e.Flowchart.ExecuteBlock("Once");
        game.Frames(5);

        Assert.Equal(["Before", "After"], e.Transcript);
        Assert.Null(SayDialog.ActiveSayDialog);
        // A skipped line must not become the place to resume from, because the player never saw
        // it.
        Assert.NotEqual(say.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Stored("purchasedItems/0/story/savedCommand"));
    }

    [Fact]
    public void A_long_russian_line_grows_the_card_and_is_never_cut()
    {
        using var game = Reading(instantText: true);
        // Six repeats of 68 characters make 408; cutting at 400 drops the last word and leaves a
        // space at the end, which is why the expected text is trimmed below.
        var text = string.Concat(Enumerable.Repeat("Прилив сменится через час, и если я выйду в море, то только сейчас. ", 6))[..400];
        var e = Episode.Build();
        var sea = e.Block("Sea");
        var say = e.Add(sea, new Say());
        say.LoadData(text, Speaker("Мара"));
        e.Flowchart.ExecuteBlock("Sea");
        game.Frames(20);

        var card = SayDialog.ActiveSayDialog!.Object.Find("Card")!.Transform.Rect;
        var line = Line.Transform.Rect;
        Assert.Equal(text.Trim(), Shown);
        Assert.False(Line.Layout.Overflows, $"text {Line.Layout.Height} px high in a box of {line.Height}");
        // The font must keep its normal size, so the fit has to come from a taller card and not
        // from smaller letters.
        Assert.Equal(Theme.BodyText, Line.Layout.FontSize);
        // The card must lie within the 1920-pixel height and the line within the card, otherwise
        // growing would only move the cut elsewhere.
        Assert.True(card.Y > 0 && card.Bottom <= 1920 && card.Y <= line.Y && line.Bottom <= card.Bottom, $"line {line} outside card {card}");

        var folder = Path.Combine(Path.GetTempPath(), "quorlin-shots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "say-dialog.png"), game.Shot());
    }
    [Fact]
    public void The_writing_rests_after_a_sentence_but_not_inside_a_number()
    {
        using var game = Reading();
        var e = Episode.Build();
        var quay = e.Block("Quay");
        e.Add(quay, new Say()).LoadData("It is 3.5 miles. Row.", Speaker("Ilya"));
        e.Flowchart.ExecuteBlock("Quay");
        game.Until(() => SayDialog.ActiveSayDialog?.writer?.IsWriting == true, TimeSpan.FromSeconds(2));
        // At a hundred letters a second the sixteen letters up to the full stop take a sixth of a second; then it rests.
        game.Wait(TimeSpan.FromSeconds(0.3));
        // A rest at the point in 3.5 would hold the count back at about eight letters, so exactly
        // 16 shows that only the full stop before a space counts.
        Assert.Equal(16, Line.VisibleCharacters);
        game.Wait(TimeSpan.FromSeconds(0.3));
        // Only the five characters after the full stop remain, so the rest has to end well within
        // this second wait.
        Assert.False(SayDialog.ActiveSayDialog!.writer!.IsWriting);
    }
}

/// <summary>
/// Covers what surrounds a line: which portrait reaches the dialog's elements, and how the idle
/// hint and the wait command respond to time and taps.
/// </summary>
public sealed class SayPortraitAndWaitTests
{
    sealed class Drawer : ExtendedCharacter
    {
        /// <summary>
        /// Hands the portrait straight back as the emotion, so the test can compare what arrives at
        /// the dialog with what the line was given.
        /// </summary>
        public override CharacterElements GetCharacterElements(Sprite? portrait, string? emotion) => new() { emotion = portrait };
    }

    sealed class Elements : IDialogElements
    {
        public List<CharacterElements> Drawn { get; } = [];
        public void Draw(CharacterElements elements) => Drawn.Add(elements);
    }

    [Theory]
    [InlineData("Mara_Smile", false)]
    [InlineData("Mara_Silhouette", true)]   // the silhouette stands for no portrait at all
    public void A_speaker_with_a_drawer_gets_the_line_portrait_or_an_empty_one_for_the_silhouette(string portraitName, bool empty)
    {
        using var game = Play.Start();
        Episode.Ready(game);
        global::Story.Instance.Bind(0);
        var mara = SceneManager.ActiveScene!.Add(new SceneObject("Mara"));
        var character = mara.Add(new Character { nameText = "Mara", silhouetteId = "Mara_Silhouette" });
        mara.Add(new Drawer());
        var elements = new Elements();
        // The recorder has to be in place before the block runs, since the portrait is drawn only
        // once.
        SayDialog.GetSayDialog()!.dialogElements = elements;
        var portrait = new Sprite(portraitName, Texture.FromImage(portraitName, SkiaSharp.SKImage.Create(new SkiaSharp.SKImageInfo(1, 1))));

        var e = Episode.Build();
        var block = e.Block("Dock");
        e.Add(block, new Say()).LoadData("Hold the rope.", character, portrait);
        e.Flowchart.ExecuteBlock("Dock");
        // The camera turns to the speaker and the portrait slides in before the line is written.
        game.Wait(TimeSpan.FromSeconds(0.5));

        var drawn = Assert.Single(elements.Drawn);
        // A sprite whose name equals silhouetteId arrives as null; any other arrives as the same
        // sprite.
        Assert.Equal(empty ? null : portrait, drawn.emotion);
        Assert.Equal(empty, game.Log.Lines.Any(l => l.Message.Contains("CDE EMPTY", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tap_hint_shows_after_ten_idle_seconds_and_a_wait_for_a_tap_goes_on_only_after_one()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var hint = new SceneObject("Hint");
        hint.SetActive(false);
        SceneManager.ActiveScene!.Add(new SceneObject("TapHint").With(new WaitUntilMouseClick()).With(hint));
        game.Frames(1);

        game.Wait(TimeSpan.FromSeconds(9));
        // Checked at 9 and at 11 seconds, on either side of the ten-second limit.
        Assert.False(hint.ActiveSelf);
        game.Wait(TimeSpan.FromSeconds(2));
        Assert.True(hint.ActiveSelf);
        game.Key(Key.Space);
        Assert.False(hint.ActiveSelf);

        var e = Episode.Build();
        var block = e.Block("Pause");
        // The command brings its own delay of two seconds, so three seconds are enough for the
        // hint here, where the idle limit would not yet have passed.
        e.Add(block, new WaitUntilMouseClickCommand { WaitForSeconds = 2 });
        e.Line(block, "After the tap");
        e.Flowchart.ExecuteBlock("Pause");
        game.Wait(TimeSpan.FromSeconds(3));
        Assert.True(hint.ActiveSelf);
        // Time alone brings up the hint but must not let the block go on.
        Assert.Empty(e.Transcript);
        game.Key(Key.Enter);
        game.Frames(2);
        Assert.Equal(["After the tap"], e.Transcript);
        Assert.False(hint.ActiveSelf);
    }

}
