using System.Globalization;

namespace Quorlin.Engine;

/// <summary>A one-line field the player types into; what they type is shown as typed, never as markup.</summary>
public sealed class TextInput : Selectable, IPointerClickHandler, IKeyboardFocus
{
    string _text = "";
    float _blink;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    /// <summary>Most characters (text elements) the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; } = 24;
    /// <summary>Takes the focus each time it is shown, so that typing goes straight in.</summary>
    public bool FocusWhenShown { get; set; }
    public UiEvent<string> ValueChanged { get; } = new();
    public UiEvent<string> Submitted { get; } = new();
    public bool IsFocused => Object.Run.Loop.Events.Focus == this;

    /// <summary>Asks the host to show or hide the platform's text entry.</summary>
    public static event Action<bool> TextEntryRequested
    {
        add => s_textEntry.Value += value;
        remove => s_textEntry.Value = (s_textEntry.Value - value) ?? delegate { };
    }

    static readonly RunLocal<Action<bool>> s_textEntry = new(() => delegate { });

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string value, bool notify)
    {
        value = Limit(Clean(value ?? ""));
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        if (notify) ValueChanged.Invoke(value);
    }

    static string Clean(string s) => new(s.Where(c => !char.IsControl(c)).ToArray());

    string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (TextLabel is not null) TextLabel.Literal = true;
        Show();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (FocusWhenShown) Focus();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (!IsFocused) return;
        _blink += Time.UnscaledDeltaTime;
        Show();
    }

    void Show()
    {
        if (TextLabel is not null)
        {
            TextLabel.Literal = true;
            var caret = IsFocused && (int)(_blink * 2) % 2 == 0 ? "|" : "";
            TextLabel.Text = _text + caret;
        }
        // The hint stays until something is typed: a field that takes the focus by itself would otherwise never show it.
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    public void OnPointerClick(PointerData pointer) => Focus();

    /// <summary>Takes the keys and typed text, and asks the host for its text entry.</summary>
    public void Focus()
    {
        if (!IsInteractable) return;
        Object.Run.Loop.Events.SetFocus(this);
        _blink = 0;
        s_textEntry.Value(true);
        Show();
    }

    public void OnKey(Key key, KeyModifiers modifiers)
    {
        switch (key)
        {
            case Key.Backspace when _text.Length > 0:
                var info = new StringInfo(_text);
                Text = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
                break;
            case Key.Enter:
                Submitted.Invoke(_text);
                Object.Run.Loop.Events.SetFocus(null);
                break;
            case Key.Escape:
                Object.Run.Loop.Events.SetFocus(null);
                break;
            case Key.V when modifiers.HasFlag(KeyModifiers.Control):
                OnText(Device.Clipboard);
                break;
        }
        _blink = 0;
    }

    public void OnText(string text)
    {
        if (IsInteractable) Text = _text + text;
    }

    public void OnFocusLost()
    {
        s_textEntry.Value(false);
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Object.Run.Loop.Events.SetFocus(null);
    }
}
