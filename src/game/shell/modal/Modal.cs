using Quorlin.Engine;

namespace Brisato.UI.Modal;

/// <summary>A window the modal service shows.</summary>
public abstract class Modal : Component
{
    /// <summary>Destroys the window; the engine removes it at the end of the frame.</summary>
    public virtual void Close() => SceneObject.Destroy(Object);

    public abstract void Show(ModalContentBase modalContent, ModalButton[] modalButton, bool back);
}

/// <summary>The window with a title, a body, an error line and buttons.</summary>
public sealed class GenericModal : Modal
{
    public Label? m_Title;
    public Label? m_Body;
    public Label? m_Error;
    public Button[] m_Buttons = [];
    /// <summary>The part that eases in when the window opens.</summary>
    public SceneObject? m_Window;

    bool _registered;

    /// <summary>The dimmed backdrop: the first graphic of the window.</summary>
    public Graphic? Backgroung => Object.GetComponentInChildren<Graphic>(includeInactive: true);

    protected override void OnCreate()
    {
        // The buttons the template shows now are the ones requests fill, in hierarchy order.
        m_Buttons = [.. Object.GetComponentsInChildren<Button>()];
        foreach (var button in m_Buttons) button.Object.SetActive(false);
        ModalManager.openModals.Add(this);
        _registered = true;
        Log.Warning("OpenModals: " + ModalManager.openModals.Count);
    }

    protected override void OnEnable()
    {
        if (_registered) return;
        ModalManager.openModals.Add(this);
        _registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        ModalManager.openModals.Remove(this);
        Log.Warning("OpenModals: " + ModalManager.openModals.Count);
    }

    public override void Show(ModalContentBase modalContent, ModalButton[] modalButton, bool back)
    {
        var content = modalContent as GenericModalContent ?? new GenericModalContent();
        if (Backgroung is { } backdrop) backdrop.Enabled = back;
        if (m_Title is not null) m_Title.Text = Localization.Get(content.Title) ?? "";
        if (content.Error is not null && m_Error is not null) m_Error.Text = content.Error;
        if (m_Body is not null) m_Body.Text = Localization.Get(content.Body) ?? "";

        for (var i = 0; i < modalButton.Length; i++)
        {
            if (i >= m_Buttons.Length)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Maximum number of buttons of this modal is {0}. But {1} ModalButton was given. To display all buttons increase the size of the button array to at least {2}",
                    m_Buttons.Length, modalButton.Length, modalButton.Length));
                break;
            }
            var request = modalButton[i];
            var button = m_Buttons[i];
            button.Object.SetActive(true);
            if (button.GetComponentInChildren<LocalizedText>() is { } text)
            {
                if (!Localization.TryGet(request.Text, out _)) text.FallbackText = request.Text;
                text.Term = request.Text;
            }
            button.OnClick.AddListener(() =>
            {
                request.Callback?.Invoke();
                if (request.CloseModalOnClick) Close();
                button.OnClick.RemoveAllListeners();
            });
        }
        EaseIn();
    }

    void EaseIn()
    {
        // Windows also open while the game is paused, so their motion runs on real time.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0;
            Tweens.Alpha(group, 1, 0.18f).SetUnscaled().SetEase(Ease.OutQuad);
        }
        if (m_Window is not null)
        {
            m_Window.Transform.LocalScale = new System.Numerics.Vector2(0.94f, 0.94f);
            Tweens.Scale(m_Window.Transform, System.Numerics.Vector2.One, 0.24f).SetUnscaled().SetEase(Ease.OutBack);
        }
    }
}
