/*
 * Builds the wheel sheet once, hidden, for the menu button to show and the close button to hide
 * again. Build first makes the visible parts, then the prize system and the wheel manager, and
 * then gives those two to the counters, notices and buttons that were made before them. A spin
 * button calls the manager, which holds the circle and the prize system; the prize system in turn
 * holds the prize window and the empty sector notice. Both sit on the sheet's root.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The wheel of fortune over the menu: the wheel under its pointer, the chests, the two spins and the prize window.</summary>
public static class WheelScreen
{
    public static SceneObject Build()
    {
        // Run.Current and its Host must be set before this is called; only Content may be null.
        var content = Run.Current.Host.Content;
        // A missing picture gives null instead of a load attempt, so the sheet can be built
        // without its art.
        Sprite? Picture(string key) => content?.Exists(key) == true ? content.LoadSprite(key) : null;

        const float Gap = 24;
        var close = IconButton("Close Wheel", Picture("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0.5f), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, 0));
        // With the pivot on the right edge, the offset of -48 is the gap between the button's own
        // edge and the screen's.
        close.Transform.Pivot = new Vector2(1, 0.5f);
        // The menu's counts lie under this sheet, and a spin is paid and paid out in crystals.
        var crystals = MenuScreen.Chip("Wheel Crystals", "UI/Icons/crystal", out var coins).With(new CurrencyCounts { coins = coins });
        // The chip ends where the close button and one gap begin: 48 + 110 + 24 = 182 in from the
        // right.
        crystals.Transform.At(new Vector2(1, 0.5f), new Vector2(230, Theme.Target), new Vector2(-Theme.Margin - Theme.Target - Gap, 0));
        crystals.Transform.Pivot = new Vector2(1, 0.5f);
        var title = Phrase("Title", "WheelTitle", 64, Theme.TitleFont, 700, Align.Left);
        // The right inset clears both controls: 48 + 110 + 24 + 230 + 24 = 436. The 230 is the
        // chip's width above and has to follow it.
        title.Transform.Fill(Theme.Margin, 0, Theme.Margin + Theme.Target + Gap + 230 + Gap, 0);
        var header = Node("Header", t => { t.AnchorMin = new Vector2(0, 0); t.AnchorMax = new Vector2(1, 0); t.Pivot = new Vector2(0.5f, 0); t.SizeDelta = new Vector2(0, 110); t.LocalPosition = new Vector2(0, Theme.Margin); })
            .With(title, crystals, close);

        var circle = Node("Circle", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(900, 900))).With(new Image { Sprite = Picture("UI/Wheel/Wheel"), RaycastTarget = false });
        // The pointer is a sibling of the circle, not a child, so it stays put while the circle
        // turns. Its centre is 470 up and its box 150 high, so it reaches 55 units inside the
        // circle's radius of 450.
        var pointer = Node("Pointer", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(120, 150), new Vector2(0, -470))).With(new Image { Sprite = Picture("UI/Wheel/Pointer"), PreserveAspect = true, RaycastTarget = false });
        var wheel = Node("Wheel", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(960, 960), new Vector2(0, -120))).With(circle, pointer);

        // The counters sit on the row, which stays active, so that a hidden chip leaves no gap and the other one is centred.
        var chests = Node("Chests", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(700, 110), new Vector2(0, 500)))
            .With(new RowLayout { Spacing = 24, ChildAlignment = Align.Center });
        Chest(chests, FortuneWheelChestType.CLOTH, Picture("UI/Wheel/Cloak"));
        Chest(chests, FortuneWheelChestType.HAIRCUT, Picture("UI/Wheel/Braid"));

        var empty = Phrase("Empty Sector", "WheelEmpty", Theme.BodyText, Theme.ControlFont, 600);
        empty.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(1080 - 2 * Theme.Margin, 80), new Vector2(0, 400));
        empty.SetActive(false);

        // With phrase set to false the empty key is not used and the label starts blank; the
        // phrase key goes to FreeSpinButton instead.
        var free = PrimaryButton("Free Spin", "", 760, phrase: false).With(new FreeSpinButton { freeSpinText = "FreeSpin" });
        var paid = SecondaryButton("Spin", "SpinForCrystals", 760).With(new TurnButton());
        // Anchored to the foot of the screen and raised by 96. The height holds two buttons and
        // one gap: 2 * 110 + 24 = 244.
        var buttons = Node("Spins", t => { t.AnchorMin = new Vector2(0.5f, 1); t.AnchorMax = new Vector2(0.5f, 1); t.Pivot = new Vector2(0.5f, 1); t.SizeDelta = new Vector2(760, 2 * Theme.Target + 24); t.LocalPosition = new Vector2(0, -96); })
            .With(new ColumnLayout { Spacing = 24, ChildAlignment = Align.Top, StretchCross = true }).With(free, paid);

        var notice = Notice(out var notification);
        var prizes = new FortuneWheelRewardSystem { rewards = WheelPrizes.Table(), notifyPanel = notification, reward = WheelPrizes.Cycle(content) };
        var manager = new FortuneWheelManager { Circle = circle, reward = prizes };
        // The crystal chip was built before there was a manager, so it gets its reference here.
        crystals.GetComponent<CurrencyCounts>()!.wheel = manager;
        // The prize system and the manager need each other, so this link is set after both exist.
        // The inner Add runs first, which puts the CanvasGroup on the object before the notice
        // that uses it.
        prizes.emptyNotice = empty.Add(new EmptySectorNotice { wheel = manager, group = empty.Add(new CanvasGroup()) });
        paid.GetComponent<Button>()!.OnClick.AddListener(manager.TurnWheelByCoins);
        free.GetComponent<Button>()!.OnClick.AddListener(manager.TurnWheelFree);
        close.Add(new WheelCloseButton { wheel = manager, button = close.GetComponent<Button>() });

        // The hit area keeps taps from reaching the menu below. Later children draw over earlier
        // ones, so the prize window comes last.
        var root = Stretch("Wheel Sheet").With(new Shape { Color = Theme.Night }, new HitArea())
            .With(Backdrop("UI/Backdrops/Harbour"), Stretch("Shade").With(new Shape { Color = Theme.Veil }), header, wheel, empty, chests, buttons, notice)
            .With(prizes, manager);
        // Closing only hides the sheet, so the same objects and their state are there when it is
        // opened again.
        close.GetComponent<Button>()!.OnClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    static void Chest(SceneObject row, FortuneWheelChestType type, Sprite? icon)
    {
        var image = Node("Icon", t => t.At(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(52, 0))).With(new Image { Sprite = icon, PreserveAspect = true, RaycastTarget = false });
        var count = Text("Count", "", 44, Theme.ControlFont, 700, Align.Left, Theme.Gold);
        // Leaves 200 - 104 - 24 = 72 units for the number, whose label may shrink from 44 to 44 *
        // 0.6 = 26.4.
        count.Transform.Fill(104, 0, 24, 0);
        var chip = new SceneObject("Chest " + type).With(
            new Shape { Color = Color.Hex("#0d0c20a6"), CornerRadius = 48, Stroke = Theme.Line, StrokeWidth = 2.5f },
            new LayoutElement { PreferredWidth = 200, PreferredHeight = 96 }).With(image, count);
        // With returns the row, so the counter lands on the row and not on the chip. The row ends
        // up with one counter for each chest, told apart by chestType, and a plain GetComponent
        // would not say which it found.
        row.With(chip).Add(new FortuneWheelUIChest { chestType = type, chestCountText = count.GetComponent<Label>(), content = chip });
    }

    static SceneObject Notice(out FortuneWheelRewardNotification notification)
    {
        var preview = Node("Preview", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(300, 300))).With(new Image { PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredHeight = 300 });
        // The text is as wide as the card inside its padding: 900 - 2 * 64 = 772, the same as the
        // heading.
        var text = new SceneObject("Reward Text").With(
            new Label { Font = Theme.StoryFont, FontSize = Theme.BodyText, Weight = 500, Alignment = Align.Center, Color = Theme.Paper, MinFontSize = 30 },
            new LayoutElement { PreferredWidth = 772 }, new ContentFit());
        var ok = PrimaryButton("OK", "OK", 520);
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(900, 600)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 36, ChildAlignment = Align.Top, StretchCross = false }.Padding(64, 56, 64, 56), new ContentFit { Vertical = true })
            .With(Phrase("Title", "Congratulations", 60, Theme.TitleFont, 700).With(new LayoutElement { PreferredWidth = 772, PreferredHeight = 96 }), preview, text, ok);
        var root = Stretch("Prize").With(new Shape { Color = Theme.Veil }, new HitArea()).With(card);
        notification = root.Add(new FortuneWheelRewardNotification { previewImage = preview.GetComponent<Image>(), rewardText = text.GetComponent<Label>() });
        ok.GetComponent<Button>()!.OnClick.AddListener(notification.Close);
        // Hidden until a prize is shown; the component is on this same root, so it has to be
        // reached through the out reference.
        root.SetActive(false);
        return root;
    }

    /// <summary>The menu's round button that opens the wheel.</summary>
    public static SceneObject MenuButton(SceneObject sheet)
    {
        var open = IconButton("Wheel", Run.Current.Host.Content?.LoadSprite("UI/Icons/wheel"));
        // The sheet must be the object that Build returned, as it is shown again and not built
        // anew.
        open.GetComponent<Button>()!.OnClick.AddListener(() => sheet.SetActive(true));
        return open;
    }
}
