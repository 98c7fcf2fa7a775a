/*
 * Exercises the message windows of ModalManager and how Escape treats them beside ordinary panels.
 * Show opens a window or, while another is open, leaves the request waiting; a click on a button
 * runs its callback and makes room for the next. Windows are drawn and replaced as frames pass, so
 * the tests run a few frames between a request or tap and the look at the screen.
 */
using Brisato.UI.Modal;
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Shell;

public sealed class ModalTests
{
    [Fact]
    public void Requests_wait_their_turn_and_are_answered_by_a_click()
    {
        using var game = Play.Start();
        var answered = new List<string>();
        ModalManager.Show("Internet", [new("Retry", () => answered.Add("retry"))], back: true);
        ModalManager.Show("NoHearts", [new("Shop", () => answered.Add("shop")), new("Back")], back: true);
        // Two requests but one open window: the second waits until the first is answered.
        Assert.Single(ModalManager.openModals);
        game.Frames(2);
        Assert.True(game.Look().Shows("There is no connection"));
        Assert.False(game.Look().Shows("out of hearts"));

        game.TapAt(game.Look().Control("Retry")!.Rect.Center);
        game.Frames(2);
        Assert.True(game.Look().Shows("out of hearts"));
        game.TapAt(game.Look().Control("Shop")!.Rect.Center);
        game.Frames(2);
        Assert.Equal(["retry", "shop"], answered);
        Assert.Empty(ModalManager.openModals);
    }

    [Fact]
    public void A_callback_that_asks_for_a_window_gets_it_in_the_next_frame()
    {
        using var game = Play.Start();
        // The callback calls Show while its own window is being answered, so the new request must
        // not be lost with the closing one.
        ModalManager.Show("Internet", [new("Retry", () => ModalManager.Show("Congratulations", "PCS", [new("ОК")], back: true))], back: true);
        game.Frames(2);
        game.TapAt(game.Look().Control("Retry")!.Rect.Center);
        game.Frames(3);
        Assert.True(game.Look().Shows("Congratulations!"));
        Assert.True(game.Look().Shows("Purchase complete"));
    }

    [Fact]
    public void Bad_requests_are_logged_and_do_not_block_the_next()
    {
        using var game = Play.Start();
        // No window has this identifier, so the request is logged and dropped; if it kept its
        // place, the next one would wait behind it.
        ModalManager.Show("Nope", new GenericModalContent { Body = "Internet" }, [new("OK")], back: true);
        Assert.True(game.Log.Contains(LogLevel.Error, "Failed to get a modal prefab with the identifier: Nope"));
        // Three buttons for a window with room for two: the first two are shown, and the third is
        // logged and left out.
        ModalManager.Show("NoHearts", [new("Shop"), new("Back"), new("Retry")], back: false);
        Assert.True(game.Log.Contains(LogLevel.Error, "Maximum number of buttons of this modal is 2. But 3 ModalButton was given. To display all buttons increase the size of the button array to at least 3"));
        game.Frames(2);
        var look = game.Look();
        Assert.NotNull(look.Control("Shop"));
        Assert.NotNull(look.Control("Back"));
        Assert.Null(look.Control("Retry"));
        // Passing back as false is what turns the backdrop off.
        Assert.False(((GenericModal)ModalManager.openModals[0]).Backgroung!.Enabled);
    }

    [Fact]
    public void An_error_line_is_shown_as_given_and_buttons_follow_the_language()
    {
        using var game = Play.Start();
        ModalManager.Show("UserLoginFailed", [new("OK")], back: true, error: "Internet <b>down</b>");
        game.Frames(2);
        Assert.True(game.Look().Shows("Signing in failed."));
        Localization.CurrentLanguage = "Russian";
        game.Frames(2);
        // The expected text is in Cyrillic letters, which look like the Latin ones passed to Show.
        // The error line stays in its own words, and its bold tags are not part of the text read
        // from the screen.
        Assert.True(game.Look().Shows("ОК"));
        Assert.True(game.Look().Shows("Internet down"));
    }

    [Fact]
    public void A_second_service_in_a_later_scene_gives_way_to_the_first()
    {
        using var game = Play.Start();
        var first = ModalManager.Instance;
        ModalManager.Show("Internet", [new("Retry")], back: true);
        // This scene brings a service of its own; the first must remain the instance and keep its
        // open window.
        SceneManager.LoadScene("loader");
        game.Frames(2);
        Assert.Same(first, ModalManager.Instance);
        Assert.True(game.Look().Shows("There is no connection"));
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_as_its_close_button_would_but_never_a_message()
    {
        using var game = new Quorlin.Playtest.GameDriver();
        // Cuts the record's closing brace, adds a field and closes it again, which works as long
        // as the record ends in that brace. The unlocked entry gives the gallery a picture to
        // open.
        game.StoreRecord(Play.Returning[..^1] + ",\"unlockedScenes\":[0]}");
        game.Start();
        Tap(game, "Gallery Button");
        var gallery = SceneObject.FindFirst<GalleryUI>()!;
        // Gives the gallery time to settle before a position is read from it.
        game.Frames(30);
        game.TapAt(gallery._content!.Children[0].Transform.Rect.Center);
        Assert.True(gallery.viewer!.Object.ActiveSelf);

        // The picture over the gallery goes first, then the gallery.
        game.Key(Key.Escape);
        Assert.False(gallery.viewer.Object.ActiveSelf);
        Assert.True(gallery.Object.ActiveSelf);
        game.Key(Key.Escape);
        Assert.False(gallery.Object.ActiveSelf);

        Tap(game, "Settings Button");
        Assert.True(game.Until(() => game.Look().Shows("Instant text"), TimeSpan.FromSeconds(5)));
        ModalManager.Show("UID", [new("ОК")], back: true);
        game.Frames(2);
        // A message waits for its answer, and the panel under it cannot be closed past it.
        game.Key(Key.Escape);
        // As many frames as the panel gets to close further down, so a message that reacted to
        // Escape would be gone by now.
        game.Frames(30);
        Assert.Single(ModalManager.openModals);
        game.TapAt(game.Look().Control("OK")!.Rect.Center);
        game.Frames(2);
        Assert.True(game.Look().Shows("Instant text"));
        game.Key(Key.Escape);
        game.Frames(30);
        Assert.False(game.Look().Shows("Instant text"));
        Assert.NotNull(game.Look().Control("Settings Button"));
    }

    /// <summary>
    /// Waits for the control, then looks again for its position; a failure names the control and
    /// prints what was on the screen.
    /// </summary>
    static void Tap(Quorlin.Playtest.GameDriver game, string control)
    {
        Assert.True(game.Until(() => game.Look().Control(control) is not null, TimeSpan.FromSeconds(30)), $"no {control}: {game.Look()}");
        game.TapAt(game.Look().Control(control)!.Rect.Center);
    }
}
