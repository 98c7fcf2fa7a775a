/*
 * Makes the object trees for panels shared between scenes. Installer wraps the three private
 * builders in templates and hands them to the installer component, so the builders are passed on
 * rather than called here. In each of those panels the controlling component sits on an outer root
 * and the visible part is a child, so the child can be switched off while the component stays on
 * an active object. Transition is separate: it returns a finished layer whose animator fades a
 * cover in and out on the triggers In and Out.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The three project-wide panels (the prompt, the waiting overlay and the info panel) and the scene transition's cover.</summary>
public static class ProjectScreens
{
    /// <summary>The installer every scene opens with; the first one makes the panels, the later ones find them made.</summary>
    public static SceneObject Installer() => new SceneObject("ProjectContext Installer").With(new DI_ProjectContextInstaller
    {
        _prompt = new Template("UIPrompt", Prompt),
        _waiterUI = new Template("AsyncWaiter", Waiter),
        _infoPanel = new Template("UIInfoPanel", InfoPanel),
    });

    /// <summary>
    /// Confirm and cancel get no listeners here; UIPrompt receives both buttons, the label and the
    /// hidden context.
    /// </summary>
    static SceneObject Prompt()
    {
        var question = new SceneObject("Question").With(
            new Label { Font = Theme.StoryFont, FontSize = Theme.BodyText, Alignment = Align.Center, Color = Theme.Paper, LineSpacing = 1.25f },
            new LocalizedText(), new LayoutElement { PreferredWidth = 760 }, new ContentFit());
        var confirm = PrimaryButton("Confirm", "OK", 620);
        var cancel = SecondaryButton("Cancel", "Сancel", 620);
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(880, 400)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 32, ChildAlignment = Align.Top, StretchCross = false }.Padding(60, 64, 60, 60), new ContentFit { Vertical = true })
            .With(question, confirm, cancel);
        // The veil is added before the card so that it lies beneath it, and its HitArea catches
        // taps that miss the card.
        var context = Stretch("Context").With(new CanvasGroup()).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        context.SetActive(false);
        var root = Stretch("UIPrompt").With(context);
        root.Add(new UIPrompt { confirmButton = confirm.GetComponent<Button>(), cancelButton = cancel.GetComponent<Button>(), text = question.GetComponent<Label>(), context = context });
        return root;
    }

    static SceneObject Waiter()
    {
        // A radius of 70 on a 140 square makes a circle. An even ring looks the same at every
        // angle, so the dot, added as its child, is what makes the turning visible.
        var ring = Node("Spinner", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(140, 140)))
            .With(new Shape { Color = Color.Hex("#00000000"), CornerRadius = 70, Stroke = Theme.Gold, StrokeWidth = 10 }, new AnimRotator { speed = 240 });
        var dot = Node("Dot", t => t.At(new Vector2(0.5f, 1), new Vector2(34, 34), new Vector2(0, -3))).With(new Shape { Color = Theme.Paper, CornerRadius = 17 });
        ring.With(dot);
        // Unlike the prompt and the info panel, this content is left active by its builder;
        // AsyncWaiter gets it as contentGO.
        var content = Stretch("Content").With(new Shape { Color = Theme.Veil }, new HitArea(), new AsyncWaiterUI()).With(ring);
        var root = Stretch("AsyncWaiter").With(content);
        root.Add(new AsyncWaiter { contentGO = content });
        return root;
    }

    static SceneObject InfoPanel()
    {
        // Header and text are 760 wide: the card's 880 less 60 padding on each side. Their height
        // follows the text, and the card grows with them.
        var header = new SceneObject("Header").With(new Label { Font = Theme.TitleFont, FontSize = 56, Weight = 700, Alignment = Align.Center, Color = Theme.Gold }, new LayoutElement { PreferredWidth = 760 }, new ContentFit());
        var body = new SceneObject("Text").With(new Label { Font = Theme.ControlFont, FontSize = 40, Alignment = Align.Center, Color = Theme.Paper }, new LayoutElement { PreferredWidth = 760 }, new ContentFit());
        var close = PrimaryButton("Close", "OK", 520).With(new ClosesOnEscape());
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(880, 400)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 28, ChildAlignment = Align.Top, StretchCross = false }.Padding(60), new ContentFit { Vertical = true })
            .With(header, body, close);
        var panel = Stretch("Panel").With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        // Closing hides the inner panel only, leaving the root and its UIInfoPanel active.
        close.GetComponent<Button>()!.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        var root = Stretch("UIInfoPanel").With(panel);
        root.Add(new UIInfoPanel { text = body.GetComponent<Label>(), header = header.GetComponent<Label>() });
        return root;
    }

    /// <summary>The cover a scene transition slides under: night blue, fading in and out.</summary>
    public static SceneObject Transition()
    {
        // Used for both the animator states and the tweens, so a state ends when its fade does.
        // Change them together.
        const float Seconds = 0.45f;
        var cover = Stretch("Cover").With(new CanvasGroup { Alpha = 0, BlocksRaycasts = false }, new Shape { Color = Theme.Night });
        var title = Text("Title", "Quorlin", 96, Theme.TitleFont, 700, Align.Center, Theme.Gold.WithAlpha(0.8f));
        title.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(800, 160));
        cover.With(title);
        var group = cover.GetComponent<CanvasGroup>()!;
        // Touches are blocked before the fade begins, so nothing beneath can be tapped while the
        // cover is still half transparent. Unscaled tweens keep running when game time is slowed
        // or stopped.
        var covering = new AnimatorState("In", Seconds, _ => { group.BlocksRaycasts = true; Tweens.Alpha(group, 1, Seconds).SetUnscaled(); }, "Covered");
        // In leads to Covered, which names no following state and so holds until Out is triggered.
        // Out returns to Idle and releases touches only once its fade completes. The star lets
        // either trigger act from any state.
        var animator = new Animator()
            .State(new AnimatorState("Idle", 0))
            .State(covering)
            .State(new AnimatorState("Covered", 0))
            .State(new AnimatorState("Out", Seconds, _ => Tweens.Alpha(group, 0, Seconds).SetUnscaled().OnComplete(() => group.BlocksRaycasts = false), "Idle"))
            .Transition("*", "In", "In")
            .Transition("*", "Out", "Out");
        // Sort order 850 puts the cover above the older menu's sheets at 10 and the say dialog at
        // 100.
        var layer = Layer("SceneTransition", sortOrder: 850).With(cover);
        layer.Add(animator);
        // Takes the same state instance the animator runs, not a copy with equal values.
        layer.Add(new SceneTransitionManager { _controller = animator, _inAnimation = covering });
        return layer;
    }
}
