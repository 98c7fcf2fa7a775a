using Quorlin.Engine;

/// <summary>A simple message box with one action, kept across scenes.</summary>
public sealed class MessageListener : Component
{
    static readonly RunLocal<MessageListener?> s_instance = new();

    public SceneObject? _messageBox;
    public Label? _textComponent;
    Action? _callBack;

    public static MessageListener? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate() => KeptSingleton.Claim(s_instance, this);

    protected override void OnStart() => Close();

    public void ShowMessage(string message, Action cb)
    {
        Open();
        if (_textComponent is not null)
        {
            _textComponent.Literal = true;
            _textComponent.Text = message;
        }
        _callBack = cb;
    }

    public void Confirm() => _callBack?.Invoke();

    public void Open() => _messageBox?.SetActive(true);

    public void Close() => _messageBox?.SetActive(false);
}
