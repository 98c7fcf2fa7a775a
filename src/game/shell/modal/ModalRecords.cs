using Quorlin.Engine;

namespace Brisato.UI.Modal;

/// <summary>One button of a modal request: its phrase key, what it does, and whether it closes the window.</summary>
public sealed class ModalButton
{
    public ModalButton() { }

    public ModalButton(string text, Action? callback = null, bool closeModalOnClick = true)
    {
        Text = text;
        Callback = callback;
        m_CloseModalOnClick = closeModalOnClick;
    }

    public string Text = "";
    public Action? Callback;
    public bool m_CloseModalOnClick = true;

    public bool CloseModalOnClick
    {
        get => m_CloseModalOnClick;
        set => m_CloseModalOnClick = value;
    }
}

/// <summary>What a window shows; each window kind reads its own kind of content.</summary>
public class ModalContentBase;

/// <summary>The texts of the generic window: title and body as phrase keys, and an untranslated error line.</summary>
public sealed class GenericModalContent : ModalContentBase
{
    public string Title = "";
    public string Body = "";
    public string? Error;
}

/// <summary>A window template registered under an identifier.</summary>
public sealed class ModalData
{
    public string identifier = "";
    public Template? modalPrefab;
}

/// <summary>The window templates the service can show.</summary>
public sealed class ModalDatabase
{
    public ModalData[] m_ModalData = [];

    /// <summary>The template of the first entry whose identifier matches exactly, or none.</summary>
    public Template? GetModal(string identifier)
    {
        foreach (var data in m_ModalData)
            if (string.Equals(data.identifier, identifier, StringComparison.Ordinal)) return data.modalPrefab;
        return null;
    }
}
