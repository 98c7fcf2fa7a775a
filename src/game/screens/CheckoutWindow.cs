/*
 * Asks the player to confirm a test purchase and turns the tap into a task's result. PayAsync
 * creates the answer, posts Show to the main thread and returns at once; Show builds the window,
 * and its buttons complete the answer through the local Answer. Pay gives true, while Cancel and a
 * cancelled token both give false, and the first of them to arrive decides.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The test store's checkout: what is bought, its price, a plain word that no money is taken, and pay or cancel.</summary>
public static class CheckoutWindow
{
    /// <summary>Shows the window in the current scene and answers whether the player paid.</summary>
    public static Task<bool> PayAsync(string title, string price, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<bool>();
        // The window is built on the main thread, whichever thread the caller is on, so it may not
        // exist yet when PayAsync returns.
        MainThread.Post(() => Show(title, price, answer));
        // Cancellation answers false instead of throwing, so a caller sees it as a purchase not
        // made.
        cancel.Register(() => answer.TrySetResult(false));
        return answer.Task;
    }

    static void Show(string title, string price, TaskCompletionSource<bool> answer)
    {
        var layer = Layer("Checkout", sortOrder: 850);
        void Answer(bool paid)
        {
            // TrySetResult accepts a tap that comes after the token has answered: the earlier
            // answer stands, no exception is thrown, and the window is still removed.
            answer.TrySetResult(paid);
            SceneObject.Destroy(layer);
        }

        var mark = Phrase("Label", "TestStore", 34, Theme.ControlFont, 800, Align.Center, Theme.Ink);
        mark.Transform.Fill(20, 0, 20, 0);
        var badge = new SceneObject("Test Store").With(new Shape { Color = Theme.Crystal, CornerRadius = 32 }, new LayoutElement { PreferredWidth = 460, PreferredHeight = 64 }).With(mark);
        var heading = Phrase("Title", "Checkout", 58, Theme.TitleFont, 700, Align.Center, Theme.Paper).With(new LayoutElement { PreferredWidth = 772, PreferredHeight = 90 });
        var item = Text("Product", title, 50, Theme.ControlFont, 700, Align.Center, Theme.Paper).With(new LayoutElement { PreferredWidth = 772, PreferredHeight = 80 });
        item.GetComponent<Label>()!.Sprites = ShopScreens.CurrencySprites();
        var cost = Text("Price", price, 64, Theme.ControlFont, 800, Align.Center, Theme.Gold).With(new LayoutElement { PreferredWidth = 772, PreferredHeight = 90 });
        var note = Phrase("No Money", "TestStoreNote", 38, Theme.ControlFont, 500, Align.Center, Theme.Paper.WithAlpha(0.8f))
            .With(new LayoutElement { PreferredWidth = 772 }, new ContentFit());
        var pay = PrimaryButton("Pay", "Pay", 772);
        pay.GetComponent<Button>()!.OnClick.AddListener(() => Answer(true));
        var cancel = SecondaryButton("Cancel", "Сancel", 772).With(new ClosesOnEscape());
        cancel.GetComponent<Button>()!.OnClick.AddListener(() => Answer(false));
        // The sheet is 900 wide with 64 of padding on either side, which leaves the 772 its texts
        // and buttons are given. Its height of 800 is only a start, as ContentFit sets it from the
        // content.
        var sheet = new SceneObject("Sheet").With(PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 26, ChildAlignment = Align.Top, StretchCross = false }.Padding(64, 56, 64, 56),
            new ContentFit { Vertical = true })
            .With(badge, heading, item, cost, note, pay, cancel);
        sheet.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(900, 800));
        layer.With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), sheet);
        SceneManager.ActiveScene?.Add(layer);
    }
}
