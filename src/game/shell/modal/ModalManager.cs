/*
 * Keeps one live manager that opens modal windows from templates, one after another. The static
 * Show overloads find that manager and start OpenShow on it as a routine, which waits until
 * openModals is empty, instantiates the template and hands it the content and buttons. The windows
 * maintain that list themselves: GenericModal adds itself when created or enabled and removes
 * itself when disabled or destroyed, which lets a waiting request through.
 */
using Quorlin.Engine;

namespace Brisato.UI.Modal;

/// <summary>Shows every message of the game, one window at a time, across scene loads.</summary>
public sealed class ModalManager : Component
{
    static readonly RunLocal<ModalManager?> s_instance = new();
    static readonly RunLocal<List<Modal>> s_openModals = new(() => []);

    public ModalDatabase m_ModalDatabase = new();
    public string m_DefaultIdentifier = "Default";
    /// <summary>The window most recently opened.</summary>
    public Modal? Modal;

    public static ModalManager? s_Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    public static ModalManager? Instance => s_Instance;

    /// <summary>The windows that exist now; a request waits while it holds any.</summary>
    public static List<Modal> openModals => s_openModals.Value;

    protected override void OnCreate()
    {
        // A second manager destroys its own object, so the first stays the service along with the
        // requests waiting on it. The IsAlive test lets a new manager take over from a destroyed
        // one.
        if (s_Instance is not null && s_Instance != this && s_Instance.IsAlive)
        {
            Log.Warning("OpenModals: " + openModals.Count);
            SceneObject.Destroy(Object);
            return;
        }
        s_Instance = this;
        SceneObject.KeepAcrossScenes(Object);
        Log.Warning("OpenModals: " + openModals.Count);
    }

    /// <summary>Becomes the live service at once, for a manager made in code rather than found in a scene.</summary>
    public static ModalManager Install(SceneObject host, ModalDatabase database)
    {
        var manager = host.Add(new ModalManager { m_ModalDatabase = database });
        // If another manager is already live, it stays the service and the one returned here does
        // not receive the static Show calls.
        if (s_Instance is null || !s_Instance.IsAlive)
        {
            s_Instance = manager;
            SceneObject.KeepAcrossScenes(host);
        }
        return manager;
    }

    public static Modal? Show(string identifier, ModalContentBase modalContent, ModalButton[] modalButton, bool back)
    {
        var instance = LiveInstance();
        instance?.InternalShow(identifier, modalContent, modalButton, back);
        // A request that is still waiting has not set Modal yet, so the result is then the window
        // opened before it, or null.
        return instance?.Modal;
    }

    public static Modal? Show(string body, ModalButton[] buttons, bool back, string? error = null)
    {
        var instance = LiveInstance();
        if (instance is null) return null;
        return Show(instance.m_DefaultIdentifier, new GenericModalContent { Body = body, Error = error }, buttons, back);
    }

    public static Modal? Show(string title, string body, ModalButton[] buttons, bool back) =>
        Show("Shop", new GenericModalContent { Title = title, Body = body }, buttons, back);

    static ModalManager? LiveInstance()
    {
        // The field can still refer to a destroyed manager, which counts as having none.
        if (s_Instance is { IsAlive: true } live) return live;
        Log.Error("No modal service is running; the message is not shown");
        return null;
    }

    void InternalShow(string identifier, ModalContentBase modalContent, ModalButton[] modalButton, bool back) =>
        StartRoutine(OpenShow(identifier, modalContent, modalButton, back));

    IEnumerator<object?> OpenShow(string identifier, ModalContentBase modalContent, ModalButton[] modalButton, bool back)
    {
        // The list is checked again each frame, so a window that stays in it holds back every
        // later request.
        while (openModals.Count > 0)
        {
            Log.Warning("Wait");
            yield return null;
        }
        var template = m_ModalDatabase.GetModal(identifier);
        if (template is null)
        {
            Log.Error("Error! Failed to get a modal prefab with the identifier: " + identifier + ". Ensure that the identifier matches the one in the database");
            yield break;
        }
        var window = template.Instantiate(Object);
        var modal = window.GetComponent<Modal>();
        if (modal is null)
        {
            Log.Error($"Modal template {identifier} has no window component");
            SceneObject.Destroy(window);
            yield break;
        }
        modal.Show(modalContent, modalButton, back);
        Modal = modal;
    }
}
