/*
 * Builds two separate object trees for the achievements and fills in the references of the
 * components that run them. System makes the achievement system with a toast layer under it: Toast
 * adds a hidden slot to a shared list, and that list then goes to CompleteAchievmentUI. Sheet
 * makes the scrolling list: Category adds to two parallel lists of headers and row holders, which
 * AchievmentsUI receives with the Row template. The labels and achievement pictures are built
 * blank here, for those components to fill. Icon reads Run.Current, so a run must exist before
 * either tree is built.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The achievements: the system with its list and toasts, kept for the whole run, and the list sheet over the menu.</summary>
public static class AchievementScreens
{
    const float Inner = 1080 - 2 * Theme.Margin;
    /// <summary>
    /// The close button's height with a margin above it and another below; the list starts where
    /// this ends.
    /// </summary>
    const float HeaderHeight = Theme.Target + 2 * Theme.Margin;
    const float RowHeight = 200;
    const float ToastWidth = 1080 - 2 * Theme.Margin;
    const float ToastHeight = 170;
    /// <summary>
    /// The number of toast objects made, and so the most that can be on screen at once.
    /// </summary>
    const int ToastSlots = 2;
    // Above every screen and the story; below the modal windows.
    const int ToastOrder = 850;
    /// <summary>
    /// Each key serves as the localization term, the header's name and the stem of the rows' name.
    /// The order here is the order on the sheet and the index of a category in both lists given to
    /// AchievmentsUI.
    /// </summary>
    static readonly string[] s_categories = ["AchievGeneral", "AchievSylvaro", "AchievBrenn", "AchievQarv"];

    /// <summary>The system with the authored achievements and the toast slots; it is made before the profile loads.</summary>
    public static SceneObject System(Content? content)
    {
        var slots = new List<CompletedUIElement>();
        // Anchor and pivot are both at the top centre and the height starts at 0, so ContentFit
        // grows the column downward from a fixed top edge.
        var column = Node("Toasts", t => { t.AnchorMin = new Vector2(0.5f, 0); t.AnchorMax = new Vector2(0.5f, 0); t.Pivot = new Vector2(0.5f, 0); t.SizeDelta = new Vector2(ToastWidth, 0); t.LocalPosition = new Vector2(0, Theme.Margin + 130); })
            .With(new ColumnLayout { Spacing = 16, StretchCross = true, ChildAlignment = Align.Top }, new ContentFit { Vertical = true });
        // Toast appends to slots as it builds, so this loop has to finish before the list is
        // copied into elements below.
        for (var i = 0; i < ToastSlots; i++) column.With(Toast("Toast " + (i + 1), slots));
        var source = new AudioSource();
        // Gives null when there is no content or the key is absent, so a missing sound does not
        // stop the system from being built.
        AudioClip? Sound(string key) => content?.Exists(key) == true ? AudioClip.FromBytes(key, content.ReadBytes(key)) : null;
        // The spread copies slots into elements at this moment; a slot added to the list later
        // would not reach the component.
        var toasts = new CompleteAchievmentUI { elements = [.. slots], source = source, step = Sound("Audio/Stat"), complete = Sound("Audio/Achievement") };
        // The audio source joins the same layer as the component that holds it, so the two live
        // and go together.
        var layer = Layer("Achievement Toasts", ToastOrder).With(column).With(toasts, source);
        return new SceneObject("AchievmentSystem").With(new AchievmentSystem { achievments = AuthoredAchievements.Make(content) }).With(layer);
    }

    /// <summary>
    /// Builds one slot and records its CompletedUIElement in slots, which is how System gets at the
    /// labels and slider without searching the tree.
    /// </summary>
    static SceneObject Toast(string name, List<CompletedUIElement> slots)
    {
        var title = new SceneObject("Name").With(
            new Label { Font = Theme.ControlFont, FontSize = 40, Weight = 700, Alignment = Align.Left, Color = Theme.Paper, MinFontSize = 28, Wrap = false },
            new LayoutElement { PreferredHeight = 56 });
        var description = new SceneObject("Description").With(
            new Label { Font = Theme.ControlFont, FontSize = 36, Weight = 600, Alignment = Align.Left, Color = Theme.Gold, MinFontSize = 26 },
            new LayoutElement { PreferredHeight = 50 });
        var bar = Bar(out var slider);
        // 48 is the toast's top and bottom padding, 24 each, so the text column is 170 - 48 = 122
        // high. Change the padding and this figure together.
        var text = new SceneObject("Text").With(new ColumnLayout { Spacing = 12, StretchCross = true, ChildAlignment = Align.Left }, new LayoutElement { FlexibleWidth = 1, PreferredHeight = ToastHeight - 48 })
            .With(title, description, bar);
        var icon = Node("Icon").With(new Image { Sprite = Icon("UI/Icons/trophy"), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 84, PreferredHeight = 84 });
        var toast = new SceneObject(name).With(
            new Shape { Color = Color.Hex("#1b1938f2"), CornerRadius = Theme.Corner, Stroke = Theme.Gold.WithAlpha(0.6f), StrokeWidth = 2.5f },
            new RowLayout { Spacing = 28, StretchCross = false, ChildAlignment = Align.Left }.Padding(36, 24, 40, 24),
            new LayoutElement { PreferredHeight = ToastHeight })
            .With(icon, text);
        // Add hands back the component it was given, so the slot is attached and listed in one
        // step.
        slots.Add(toast.Add(new CompletedUIElement { name = title.GetComponent<Label>(), description = description.GetComponent<Label>(), slider = slider }));
        // A slot starts hidden and stays so until a component activates it.
        toast.SetActive(false);
        return toast;
    }

    // A thin gold bar that fills with the progress, its count at the right.
    static SceneObject Bar(out Slider slider)
    {
        // Progress shows through FillAmount, not through the width, so the picture keeps its
        // shape; it starts empty at 0.
        var fill = Stretch("Fill").With(new Image { Sprite = Icon("UI/Loading/BarFull"), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false, Color = Theme.Gold });
        // The track is its parent's width less 150, held to the left edge by its pivot. The count
        // takes 140 at the right, which leaves a gap of 10: in a bar 600 wide the track is 450.
        var track = Node("Track", t => { t.AnchorMin = new Vector2(0, 0.5f); t.AnchorMax = new Vector2(1, 0.5f); t.Pivot = new Vector2(0, 0.5f); t.SizeDelta = new Vector2(-150, 20); })
            .With(new Shape { Color = Color.Hex("#0d0c20"), CornerRadius = 10 }).With(fill);
        var count = Text("Count", "", 32, Theme.ControlFont, 700, Align.Right, Theme.Paper);
        count.Transform.At(new Vector2(1, 0.5f), new Vector2(140, 50));
        count.Transform.Pivot = new Vector2(1, 0.5f);
        // The slider only displays progress: it drives the fill image, and Interactable is off so
        // that the player cannot drag it.
        slider = new Slider { Fill = fill.GetComponent<Image>(), Interactable = false };
        return new SceneObject("Slider").With(slider, new LayoutElement { PreferredHeight = 44 }).With(track, count);
    }

    /// <summary>The list sheet, closed until the menu opens it.</summary>
    public static SceneObject Sheet()
    {
        var close = IconButton("Close Achievements", Icon("UI/Icons/close")).With(new ClosesOnEscape());
        close.Transform.At(new Vector2(1, 0), new Vector2(Theme.Target, Theme.Target), new Vector2(-Theme.Margin, Theme.Margin));
        var title = Phrase("Title", "Achievements", 64, Theme.TitleFont, 700, Align.Center);
        // The inset is the same on both sides although only the right has a button, which keeps
        // the title centred on the screen and clear of the close button.
        title.Transform.Fill(Theme.Margin + Theme.Target + 24, Theme.Margin, Theme.Margin + Theme.Target + 24, 0);
        // HeaderHeight less a margin is Theme.Margin + Theme.Target, the close button's top offset
        // plus its side, so the header ends level with the button.
        var header = Node("Header", t => t.At(new Vector2(0.5f, 0), new Vector2(1080, HeaderHeight - Theme.Margin))).With(title, close);

        var roots = new List<SceneObject>();
        var headers = new List<SceneObject>();
        var column = Node("Column", t => t.At(new Vector2(0.5f, 0), new Vector2(Inner, 0)))
            .With(new ColumnLayout { Spacing = 20, ChildAlignment = Align.Top, StretchCross = true }.Padding(0, 8, 0, 64), new ContentFit { Vertical = true });
        // Category fills roots and headers in step, so the same index means the same category in
        // both.
        for (var i = 0; i < s_categories.Length; i++) column.With(Category(s_categories[i], roots, headers));
        // The mask clips rows that scroll past the list's edges, and ShowMaskGraphic is off so
        // that the mask itself is not drawn.
        var list = Stretch("List", 0, HeaderHeight, 0, 0).With(new HitArea(), new Mask { ShowMaskGraphic = false });
        // The column has to be both the scroll view's content and a child of the list: the first
        // makes it move, the second puts it under the mask.
        list.With(new ScrollView { Content = column }).With(column);

        var sheet = Stretch("Achievements").With(new Shape { Color = Theme.Panel }, new HitArea()).With(header, list);
        sheet.Add(new AchievmentsUI { achievGO = Row(), contentRoot = column, categoriesRoot = roots, categoryHeaders = headers });
        // Closing only deactivates the sheet, so the same objects serve the next opening.
        close.GetComponent<Button>()!.OnClick.AddListener(() => sheet.SetActive(false));
        sheet.SetActive(false);
        return sheet;
    }

    // A header a tap opens, and under it the category's rows.
    static SceneObject[] Category(string key, List<SceneObject> roots, List<SceneObject> headers)
    {
        // The flexible width takes up the room the chevron leaves, which pushes the chevron to the
        // header's right end.
        var name = new SceneObject("Name").With(
            new Label { Font = Theme.ControlFont, FontSize = 40, Weight = 700, Alignment = Align.Left, Color = Theme.Gold },
            new LocalizedText { Term = key },
            new LayoutElement { FlexibleWidth = 1, PreferredHeight = Theme.Target });
        var chevron = Node("Chevron").With(new Image { Sprite = Icon("UI/Icons/chevron-right"), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 56, PreferredHeight = 56 });
        // The holder starts empty; AchievmentsUI has it through categoriesRoot, along with the
        // template for the rows.
        var rows = new SceneObject(key + " Rows").With(new ColumnLayout { Spacing = 16, StretchCross = true, ChildAlignment = Align.Top }, new ContentFit { Vertical = true });
        roots.Add(rows);
        var header = new SceneObject(key).With(
            new Shape { Color = Color.Hex("#0d0c2066"), CornerRadius = Theme.Corner },
            new Button(),
            new RowLayout { Spacing = 16, StretchCross = false, ChildAlignment = Align.Left }.Padding(40, 0, 32, 0),
            new LayoutElement { PreferredHeight = Theme.Target })
            .With(name, chevron);
        headers.Add(header);
        var toggle = header.Add(new AchievmentUICategory { _categoryContent = rows, chevron = chevron });
        header.GetComponent<Button>()!.OnClick.AddListener(toggle.TogglePanel);
        // Header and rows go into the column as siblings, not parent and child, so that the rows
        // can be hidden while their header stays to be tapped.
        return [header, rows];
    }

    /// <summary>
    /// The builder keeps its objects in locals, so each run of it yields a new row whose
    /// AchievElement points at that row's own labels.
    /// </summary>
    static Template Row() => new("Achievement Row", () =>
    {
        var icon = Node("Icon").With(new Image { PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 132, PreferredHeight = 132 });
        var name = new SceneObject("Name").With(
            new Label { Font = Theme.ControlFont, FontSize = 40, Weight = 700, Alignment = Align.Left, Color = Theme.Paper, MinFontSize = 30, Wrap = false },
            new LayoutElement { PreferredHeight = 54 });
        var description = new SceneObject("Description").With(
            new Label { Font = Theme.StoryFont, FontSize = 34, Weight = 400, Alignment = Align.TopLeft, Color = Theme.Paper.WithAlpha(0.8f), MinFontSize = 26 },
            new LayoutElement { PreferredHeight = 96 });
        // 40 is the row's top and bottom padding, which leaves 160. Name, spacing and description
        // take 54 + 4 + 96 = 154 of it, so a taller label soon overruns the row.
        var text = new SceneObject("Text").With(new ColumnLayout { Spacing = 4, StretchCross = true, ChildAlignment = Align.Left }, new LayoutElement { FlexibleWidth = 1, PreferredHeight = RowHeight - 40 })
            .With(name, description);
        var progress = new SceneObject("Progress").With(
            new Label { Font = Theme.ControlFont, FontSize = 40, Weight = 700, Alignment = Align.Right, Color = Theme.Paper, Wrap = false, LineSpacing = 1f, MinFontSize = 28 },
            new LayoutElement { PreferredHeight = 60 });
        var crystal = Node("Crystal").With(new Image { Sprite = Icon("UI/Icons/crystal"), PreserveAspect = true, RaycastTarget = false }, new LayoutElement { PreferredWidth = 40, PreferredHeight = 40 });
        var reward = new SceneObject("Reward").With(
            new Label { Font = Theme.ControlFont, FontSize = 36, Weight = 700, Alignment = Align.Right, Color = Theme.Crystal, Wrap = false, LineSpacing = 1f, MinFontSize = 24 },
            new LayoutElement { PreferredWidth = 60, PreferredHeight = 50 });
        var prize = new SceneObject("Prize").With(new RowLayout { Spacing = 8, StretchCross = false, ChildAlignment = Align.Right }, new LayoutElement { PreferredHeight = 50 }).With(reward, crystal);
        // Progress, spacing and prize need 60 + 16 + 50 = 126 of the 130 here. Across, the prize
        // uses 60 + 8 + 40 = 108 of 150.
        var side = new SceneObject("Side").With(new ColumnLayout { Spacing = 16, StretchCross = true, ChildAlignment = Align.Right }, new LayoutElement { PreferredWidth = 150, PreferredHeight = 130 })
            .With(progress, prize);
        var row = new SceneObject("Achievement").With(
            new Shape { Color = Color.Hex("#2a2750"), CornerRadius = Theme.Corner, Stroke = Theme.Line, StrokeWidth = 2 },
            new RowLayout { Spacing = 28, StretchCross = false, ChildAlignment = Align.Left }.Padding(28, 20, 36, 20),
            new LayoutElement { PreferredHeight = RowHeight })
            .With(icon, text, side);
        // The element gets direct references, so these objects can be moved within the row without
        // breaking it.
        return row.With(new AchievElement
        {
            completeColor = Color.Hex("#3b3256"),
            _header = name.GetComponent<Label>(),
            _description = description.GetComponent<Label>(),
            _progress = progress.GetComponent<Label>(),
            _reward = reward.GetComponent<Label>(),
            _icon = icon.GetComponent<Image>(),
        });
    });

    /// <summary>
    /// Gives null for missing content or an absent key, and the image is then built without a
    /// sprite.
    /// </summary>
    static Sprite? Icon(string key)
    {
        var content = Run.Current.Host.Content;
        return content?.Exists(key) == true ? content.LoadSprite(key) : null;
    }
}
