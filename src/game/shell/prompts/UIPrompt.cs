using Quorlin.Engine;

/// <summary>The project-wide question with a confirm and a cancel button.</summary>
public sealed class UIPrompt : Component
{
    public Button? cancelButton;
    public Button? confirmButton;
    public Label? text;
    public SceneObject? context;

    LocalizedText? localized => text?.GetComponent<LocalizedText>();

    /// <summary>Asks the question of a phrase key. A confirm leaves the prompt open: its action is expected to leave the screen, or to close it.</summary>
    public void Load(string message, Action? onConfirm, Action? onCancel = null)
    {
        SwipeDetector.sendSwipe = true;
        context?.SetActive(true);
        if (Object.Children.Count > 0) Object.Children[0].SetActive(true);
        if (localized is { } phrase)
        {
            // A key the table does not know shows as it stands.
            if (!Localization.Table.Has(message)) phrase.FallbackText = message;
            phrase.Term = message;
        }
        else if (text is not null) text.Text = Localization.GetOrKey(message);

        confirmButton?.OnClick.RemoveAllListeners();
        confirmButton?.OnClick.AddListener(() =>
        {
            SwipeDetector.sendSwipe = true;
            onConfirm?.Invoke();
        });
        cancelButton?.OnClick.RemoveAllListeners();
        cancelButton?.OnClick.AddListener(() => onCancel?.Invoke());
        cancelButton?.OnClick.AddListener(() =>
        {
            SwipeDetector.sendSwipe = true;
            context?.SetActive(false);
        });
    }

    /// <summary>Hides the prompt, for an action that stays on its screen.</summary>
    public void Close() => context?.SetActive(false);

    public bool IsOpen => context is { IsActiveInHierarchy: true };
}

/// <summary>The project-wide overlay shown while the game waits for something.</summary>
public sealed class AsyncWaiter : Component
{
    public SceneObject? contentGO;

    protected override void OnCreate() => contentGO?.SetActive(false);

    [Inject]
    public void OnInject()
    {
        Log.Info("TEST : On AsyncAwaiter Inject");
        contentGO?.SetActive(false);
    }

    public void Enable() => contentGO?.SetActive(true);

    public void Disable() => contentGO?.SetActive(false);

    public void Switch(bool val) => contentGO?.SetActive(val);

    /// <summary>Shows the overlay until the task ends, however it ends; the overlay goes from the main thread.</summary>
    public async Task WaitFor(Task t)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TEST : Wait for task {0}", t));
        Enable();
        try
        {
            await t;
        }
        catch (Exception e)
        {
            // The task's owner hears of its failure; the overlay only waits for its end.
            Log.Warning("Waited-for task ended with " + e.GetType().Name);
        }
        if (IsAlive) Disable();
    }
}

/// <summary>Marks the waiting overlay's own object.</summary>
public sealed class AsyncWaiterUI : Component;

/// <summary>Shows the waiting overlay from the moment it is made.</summary>
public sealed class Test : Component
{
    [Inject]
    public AsyncWaiter? asyncWaiter;

    protected override void OnCreate()
    {
        ProjectContext.Inject(this);
        asyncWaiter?.Enable();
    }
}
