/*
 * Exercises rewarded videos from the tap to the payment, on the ad button and on the offer at the
 * end of an episode. ReadyButton brings a started game to the point where an ad can be asked for;
 * the tests then tap, wait for an AdVideo object to appear, and close it or make it fail. The
 * answer to a tap comes some frames later, so results are awaited with Until, and extra frames are
 * run where nothing more may happen.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Store;

public sealed class AdTests
{
    /// <summary>
    /// The condition stores the button it finds, so the one that passed the check is the one
    /// returned. If none is ready in 30 seconds, the game's log becomes the failure message.
    /// </summary>
    static WatchAdButton ReadyButton(Playtest.GameDriver game)
    {
        WatchAdButton? button = null;
        Assert.True(game.Until(() => (button = SceneObject.FindFirst<WatchAdButton>()) is { button.Interactable: true }, TimeSpan.FromSeconds(30)),
            string.Join("\n", game.Log.Lines.Select(l => l.Message)));
        return button!;
    }

    [Fact]
    public void A_second_tap_while_the_server_checks_shows_one_video()
    {
        using var game = Play.Start();
        var button = ReadyButton(game);

        // No frame runs between these two taps, so the second arrives before the first has been
        // answered. The third tap further down comes when the video is already up.
        button.WatchRewardedAd();
        button.WatchRewardedAd();
        Assert.True(game.Until(() => SceneObject.FindFirst<AdVideo>() is not null, TimeSpan.FromSeconds(5)), string.Join("\n", game.Log.Lines.Select(l => l.Message)));
        game.Frames(30);
        button.WatchRewardedAd();
        game.Frames(30);

        Assert.Single(SceneObject.FindAll<AdVideo>());
    }

    [Fact]
    public void The_end_of_an_episode_pays_two_crystals_for_a_video_closed_early_and_then_hides_its_offer_without_a_gap()
    {
        using var game = Play.Start();
        ReadyButton(game);
        var end = Quorlin.Game.Screens.EndScreens.Build();
        SceneManager.ActiveScene!.Add(end);
        end.GetComponent<EndSeriesUI>()!.ShowVariables([]);
        game.Frames(2);
        var offer = SceneObject.FindFirst<AdsStories>()!;
        Assert.Equal("+ 2", offer.addCoins!.Text);
        var coins = Player.Instance.Coins;
        var card = SceneObject.FindByName("To Menu")!.Parent!.Parent!;
        // Measured while the offer is still visible, to compare with the card's height once it is
        // hidden.
        var before = card.Transform.Rect.Height;

        offer.ButtonOnClick();
        Assert.True(game.Until(() => SceneObject.FindFirst<AdVideo>() is not null, TimeSpan.FromSeconds(5)));
        // The video says what closing it does here: it pays either way.
        Assert.True(game.Look().Shows("the crystals are yours either way"), game.Look().ToString());
        SceneObject.FindFirst<AdVideo>()!.Close();
        Assert.True(game.Until(() => Player.Instance.Coins == coins + 2, TimeSpan.FromSeconds(5)));

        Assert.Equal((0f, false), (offer.canvasGroup!.Alpha, offer.canvasGroup.Interactable));
        // More frames run after the payment to catch a second one arriving late.
        game.Frames(10);
        Assert.Equal(coins + 2, Player.Instance.Coins);
        // The card closes up where the offer was.
        Assert.True(card.Transform.Rect.Height < before - 100, $"the card stayed {card.Transform.Rect.Height} tall, was {before}");
    }

    [Fact]
    public void A_failed_video_makes_the_button_ready_again_while_the_server_still_refuses_for_an_hour()
    {
        // A last video long ago: the check passes and holds the next one back for an hour.
        using var game = new Playtest.GameDriver();
        game.StoreRecord("{\"nextWatchAd\":\"2026-01-01T00:00:00\",\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}]}");
        game.Start();
        var button = ReadyButton(game);
        button.WatchRewardedAd();
        Assert.True(game.Until(() => SceneObject.FindFirst<AdVideo>() is not null, TimeSpan.FromSeconds(5)));
        SceneObject.FindFirst<AdVideo>()!.Close();
        game.Frames(10);
        // Closing the video does not free the button by itself; the failure provoked below does.
        Assert.False(button.button!.Interactable);

        // Asking for a video while none is loaded fails it, as an expired one would.
        var network = Run.Current.Host.Services.Find<Quorlin.Services.Ads.IAdNetwork>()!;
        network.Show(Quorlin.Services.Ads.ShowStyle.RewardedVideo);
        Assert.True(game.Until(() => button.button.Interactable, TimeSpan.FromSeconds(5)));
        Assert.True(game.Until(() => game.Look().Shows("The video could not be shown"), TimeSpan.FromSeconds(5)));

        // Videos are counted before the tap because the closed one may still be found. An
        // unchanged count shows that the tap was refused although the button is ready.
        var shown = SceneObject.FindAll<AdVideo>().Count();
        button.WatchRewardedAd();
        game.Frames(30);
        Assert.Equal(shown, SceneObject.FindAll<AdVideo>().Count());
    }
}
