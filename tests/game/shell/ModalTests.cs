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
        ModalManager.Show("Nope", new GenericModalContent { Body = "Internet" }, [new("OK")], back: true);
        Assert.True(game.Log.Contains(LogLevel.Error, "Failed to get a modal prefab with the identifier: Nope"));
        ModalManager.Show("NoHearts", [new("Shop"), new("Back"), new("Retry")], back: false);
        Assert.True(game.Log.Contains(LogLevel.Error, "Maximum number of buttons of this modal is 2. But 3 ModalButton was given. To display all buttons increase the size of the button array to at least 3"));
        game.Frames(2);
        var look = game.Look();
        Assert.NotNull(look.Control("Shop"));
        Assert.NotNull(look.Control("Back"));
        Assert.Null(look.Control("Retry"));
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
        Assert.True(game.Look().Shows("ОК"));
        Assert.True(game.Look().Shows("Internet down"));
    }

    [Fact]
    public void A_second_service_in_a_later_scene_gives_way_to_the_first()
    {
        using var game = Play.Start();
        var first = ModalManager.Instance;
        ModalManager.Show("Internet", [new("Retry")], back: true);
        SceneManager.LoadScene("loader");
        game.Frames(2);
        Assert.Same(first, ModalManager.Instance);
        Assert.True(game.Look().Shows("There is no connection"));
    }
}
