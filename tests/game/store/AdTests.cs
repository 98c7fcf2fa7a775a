using Quorlin.Engine;

namespace Quorlin.Game.Tests.Store;

public sealed class AdTests
{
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

        button.WatchRewardedAd();
        button.WatchRewardedAd();
        Assert.True(game.Until(() => SceneObject.FindFirst<AdVideo>() is not null, TimeSpan.FromSeconds(5)), string.Join("\n", game.Log.Lines.Select(l => l.Message)));
        game.Frames(30);
        button.WatchRewardedAd();
        game.Frames(30);

        Assert.Single(SceneObject.FindAll<AdVideo>());
    }
}
