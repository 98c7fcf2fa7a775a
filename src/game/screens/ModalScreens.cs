/*
 * Supplies the modal service with its window templates. Service puts a ModalManager holding the
 * Database on a layer of its own; each entry pairs an identifier with a method that builds the
 * window. DefaultWindow and ShopWindow choose the texts and buttons, and Window stacks them in a
 * card over a veil and binds the labels to GenericModal.
 */
using System.Numerics;
using Brisato.UI.Modal;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The two message windows, "Default" and "Shop", and the service that shows them.</summary>
public static class ModalScreens
{
    const float Width = 900;

    public static ModalDatabase Database() => new()
    {
        m_ModalData =
        [
            new ModalData { identifier = "Default", modalPrefab = new Template("Default", DefaultWindow) },
            new ModalData { identifier = "Shop", modalPrefab = new Template("Shop", ShopWindow) },
        ],
    };

    /// <summary>The object that hosts the service and its windows, above every other layer, and the Escape key, which lives as long.</summary>
    public static SceneObject Service() =>
        Layer("ModalManager", sortOrder: 900).With(new ModalManager { m_ModalDatabase = Database() }, new EscapeKey());

    /// <summary>
    /// This window has no title, so GenericModal gets a null m_Title; the error line and the second
    /// button exist only here.
    /// </summary>
    static SceneObject DefaultWindow()
    {
        var body = Copy("Body", Theme.BodyText, Theme.Paper);
        var error = Copy("Error", 34, Theme.Heart);
        return Window("DefaultModal", null, body, error, Buttons(PrimaryButton("Button1", "ОК", 620), SecondaryButton("Button2", "Сancel", 620)));
    }

    static SceneObject ShopWindow()
    {
        var title = new SceneObject("Title").With(new Label { Font = Theme.TitleFont, FontSize = 68, Weight = 700, Alignment = Align.Center, Color = Theme.Gold, MinFontSize = 44 });
        var body = Copy("Body", Theme.BodyText, Theme.Paper);
        return Window("ShopModal", title, body, null, Buttons(PrimaryButton("Button1", "ОК", 620)));
    }

    static SceneObject Copy(string name, float size, Color color) =>
        new SceneObject(name).With(new Label { Font = Theme.ControlFont, FontSize = size, Weight = 500, Alignment = Align.Center, Color = color, LineSpacing = 1.28f });

    static SceneObject Buttons(params SceneObject[] buttons) =>
        new SceneObject("Buttons").With(new ColumnLayout { Spacing = 28, StretchCross = false, ChildAlignment = Align.Top }).With(buttons);

    /// <summary>
    /// Null for title or error leaves that row out. The rows are added in the order in which they
    /// stand from top to bottom.
    /// </summary>
    static SceneObject Window(string name, SceneObject? title, SceneObject body, SceneObject? error, SceneObject buttons)
    {
        var column = new SceneObject("Window").With(
            PanelShape(48),
            new HitArea(),
            new ColumnLayout { Spacing = 40, ChildAlignment = Align.Top }.Padding(72, 80, 72, 72),
            new ContentFit { Vertical = true });
        // The 400 is only a starting height: ContentFit is vertical, so the contents decide the
        // final one, while the width stays at 900.
        column.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(Width, 400));
        if (title is not null) column.With(title);
        column.With(body);
        if (error is not null) column.With(error);
        column.With(buttons);

        var backdrop = Stretch("Backdrop").With(new Shape { Color = Theme.Veil });
        var modal = new SceneObject(name).With(new CanvasGroup());
        modal.Transform.Fill();
        // The backdrop goes first so that the card is drawn over it.
        modal.With(backdrop, column);
        // A missing title or error arrives as null through ?., so GenericModal has to accept null
        // for both. The buttons are not handed over here.
        modal.Add(new GenericModal
        {
            m_Title = title?.GetComponent<Label>(),
            m_Body = body.GetComponent<Label>(),
            m_Error = error?.GetComponent<Label>(),
            m_Window = column,
        });
        return modal;
    }
}
