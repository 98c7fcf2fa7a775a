using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The rewarded video's panel, the menu's ad button and the ad row at the end of an episode.</summary>
public static class AdScreens
{
    const int MenuReward = 3;

    /// <summary>Shows the placeholder video over whatever scene is open, and answers whether it was watched to the end.</summary>
    public static Task<bool> PresentAsync(CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var panel = Video(answer);
        SceneManager.ActiveScene?.Add(panel);
        cancel.Register(() => answer.TrySetCanceled(cancel));
        return answer.Task;
    }

    static SceneObject Video(TaskCompletionSource<bool> answer)
    {
        var content = Run.Current.Host.Content;
        var close = IconButton("Close Video", content?.LoadSprite("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        close.Transform.Pivot = new Vector2(1, 0);
        var icon = Node("Icon", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(0, -140))).With(new Image { Sprite = content?.LoadSprite("UI/Icons/play"), PreserveAspect = true, RaycastTarget = false });
        // An offer that pays when the video is closed says so; the menu's pays for a video watched to its end.
        var paysOnClose = SceneObject.FindFirst<AdsStories>() is not null;
        var status = Phrase("Status", paysOnClose ? "AdVideoPlayingOffer" : "AdVideoPlaying", Theme.BodyText, Theme.StoryFont, 500, Align.Center);
        status.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(860, 140), new Vector2(0, 60));
        var track = Node("Track", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(760, 24), new Vector2(0, 190))).With(new Shape { Color = Theme.Line, CornerRadius = 12 });
        var bar = Node("Bar", t => { t.AnchorMin = Vector2.Zero; t.AnchorMax = new Vector2(0, 1); t.Pivot = Vector2.Zero; t.SizeDelta = Vector2.Zero; })
            .With(new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = 12, RaycastTarget = false });
        track.With(bar);
        var video = new AdVideo { progress = bar.Transform, status = status.GetComponent<LocalizedText>() };
        var panel = Layer("Ad Video", sortOrder: 900).With(Stretch("Screen").With(new Shape { Color = Color.Hex("#05050d") }, new HitArea()), icon, status, track, close);
        panel.Add(video);
        video.Play(answer);
        close.GetComponent<Button>()!.OnClick.AddListener(video.Close);
        return panel;
    }

    /// <summary>The menu's round ad button, with its state under it and the listener that pays for a watched video.</summary>
    public static SceneObject MenuButton()
    {
        var content = Run.Current.Host.Content;
        var button = IconButton("Watch Ad", content?.LoadSprite("UI/Icons/video"));
        var state = Text("State", "", 28, Theme.ControlFont, 700, Align.Center);
        state.Transform.At(new Vector2(0.5f, 1), new Vector2(220, 44), new Vector2(0, -22));
        state.GetComponent<Label>()!.RaycastTarget = false;
        var watch = new WatchAdButton { button = button.GetComponent<Button>(), buttonText = state.GetComponent<Label>() };
        button.GetComponent<Button>()!.OnClick.AddListener(watch.WatchRewardedAd);
        button.Transform.At(new Vector2(0.5f, 0), new Vector2(Theme.Target, Theme.Target));
        button.Transform.Pivot = new Vector2(0.5f, 0);
        // The state sits under the button, apart from it, so that the button keeps its own round face to be tapped.
        return new SceneObject("Ad").With(new LayoutElement { PreferredWidth = Theme.Target, PreferredHeight = Theme.Target + 50 })
            .With(button, state).With(watch, new AdManager { coinAmount = MenuReward });
    }

    /// <summary>The end of an episode's offer: a video for two crystals.</summary>
    public static Template EndRow() => new("Ads Row", () =>
    {
        var content = Run.Current.Host.Content;
        var icon = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(36, 0))).With(new Image { Sprite = content?.LoadSprite("UI/Icons/video"), PreserveAspect = true, RaycastTarget = false });
        var offer = Phrase("Offer", "AdOffer", 42, Theme.ControlFont, 700, Align.Left, Theme.Ink);
        offer.Transform.Fill(124, 0, 190, 0);
        var coins = Text("Coins", "", 46, Theme.ControlFont, 800, Align.Right, Theme.Ink);
        coins.Transform.Fill(0, 0, 96, 0);
        var crystal = Node("Crystal", t => { t.At(new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-34, 0)); t.Pivot = new Vector2(1, 0.5f); })
            .With(new Image { Sprite = content?.LoadSprite("UI/Icons/crystal"), PreserveAspect = true, RaycastTarget = false });
        // The amount is the first label under the row, which the offer fills in.
        return new SceneObject("Ads").With(
                new Shape { Color = Color.Hex("#f0cd86"), GradientEnd = Theme.GoldDeep, CornerRadius = 48 },
                new Button(), new CanvasGroup(), new LayoutElement { PreferredHeight = Theme.Target }, new CollapseWhenHidden())
            .With(coins, icon, offer, crystal)
            .With(new AdsStories());
    });
}
