using System.Numerics;
using Quorlin.Engine;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The small window in which a player picks one of the accounts kept on this device, or makes one.</summary>
public static class AccountWindow
{
    /// <summary>Shows the window in the current scene and answers with the player's choice.</summary>
    public static Task<AccountChoice> PickAsync(IReadOnlyList<LocalAccount> accounts, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<AccountChoice>();
        MainThread.Post(() => Show(accounts, answer));
        cancel.Register(() => answer.TrySetResult(AccountChoice.Cancel()));
        return answer.Task;
    }

    static void Show(IReadOnlyList<LocalAccount> accounts, TaskCompletionSource<AccountChoice> answer)
    {
        var layer = Layer("Account Window", sortOrder: 800);
        void Answer(AccountChoice choice)
        {
            answer.TrySetResult(choice);
            SceneObject.Destroy(layer);
        }

        var title = new SceneObject("Title").With(
            new Label { Font = Theme.TitleFont, FontSize = 56, Weight = 700, Alignment = Align.Center, Color = Theme.Paper },
            new LocalizedText { Term = "ChooseAccount" });
        var column = new SceneObject("Sheet").With(PanelShape(48), new HitArea(),
            new ColumnLayout { Spacing = 24, ChildAlignment = Align.Top, StretchCross = false }.Padding(64, 56, 64, 56),
            new ContentFit { Vertical = true });
        column.Transform.At(new Vector2(0.5f, 0.5f), new Vector2(900, 600));
        title.Add(new LayoutElement { PreferredWidth = 772 });
        title.Add(new ContentFit());
        column.With(title);
        foreach (var account in accounts)
        {
            var pick = SecondaryButton("Account " + account.Name, "", 772);
            // A name is shown as the player typed it, whatever the language.
            pick.GetComponentInChildren<Label>()!.Literal = true;
            pick.GetComponentInChildren<LocalizedText>()!.FallbackText = account.Name;
            pick.GetComponent<Button>()!.OnClick.AddListener(() => Answer(AccountChoice.Choose(account)));
            column.With(pick);
        }
        var input = new TextInput { CharacterLimit = 24 };
        var typed = Stretch("Text", 32, 0, 32, 0).With(new Label { Font = Theme.ControlFont, FontSize = 42, Weight = 600, Alignment = Align.Left, Color = Theme.Paper, Literal = true });
        var hint = Stretch("Placeholder", 32, 0, 32, 0).With(new Label { Font = Theme.ControlFont, FontSize = 42, Weight = 500, Alignment = Align.Left, Color = Theme.Paper.WithAlpha(0.45f) }, new LocalizedText { Term = "AccountName" });
        input.TextLabel = typed.GetComponent<Label>();
        input.Placeholder = hint.GetComponent<Label>();
        var field = new SceneObject("Name").With(new Shape { Color = Theme.Night, CornerRadius = 28, Stroke = Theme.Line, StrokeWidth = 2 }, input, new LayoutElement { PreferredWidth = 772, PreferredHeight = 100 })
            .With(typed, hint);
        var create = PrimaryButton("Create", "CreateAccount", 772);
        create.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            var name = input.Text.Trim();
            if (name.Length > 0) Answer(AccountChoice.CreateNew(name));
        });
        var cancel = SecondaryButton("Cancel", "Сancel", 772).With(new ClosesOnEscape());
        cancel.GetComponent<Button>()!.OnClick.AddListener(() => Answer(AccountChoice.Cancel()));
        column.With(field, create, cancel);
        layer.With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), column);
        SceneManager.ActiveScene?.Add(layer);
    }
}
