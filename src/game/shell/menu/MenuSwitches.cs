using Quorlin.Engine;

/// <summary>Plays a panel's show and hide animations, and lets input through only while it is hidden.</summary>
public sealed class UIManager : Component
{
    public Animator? _controller;
    public CanvasGroup? _canvasGroup;
    public string _showTrigger = "Show";
    public string _hideTrigger = "Hide";

    public void ShowAll()
    {
        if (_canvasGroup is not null) _canvasGroup.BlocksRaycasts = false;
        _controller?.SetTrigger(_showTrigger);
    }

    public void HideAll()
    {
        if (_canvasGroup is not null) _canvasGroup.BlocksRaycasts = true;
        _controller?.SetTrigger(_hideTrigger);
    }
}

/// <summary>Shows, hides or swaps to a panel.</summary>
public sealed class SwitchUIObject : Component
{
    public SceneObject? UIObject;

    public void SwitchRoulettePanel() => UIObject?.SetActive(!UIObject.ActiveSelf);

    public void Show()
    {
        Log.Info("wut" + UIObject?.Name);
        UIObject?.SetActive(true);
    }

    public void Hide()
    {
        Log.Info("wut2" + UIObject?.Name);
        UIObject?.SetActive(false);
    }

    /// <summary>Leaves the panel this button sits on for another.</summary>
    public void SwitchTo()
    {
        Object.Parent?.SetActive(false);
        UIObject?.SetActive(true);
    }
}

/// <summary>Opens a web page in the player's browser.</summary>
public sealed class URLAction : Component
{
    public string URL = "";

    public void OpenURL() => Device.OpenUrl(URL);
}

/// <summary>Marks the wardrobe's loading picture.</summary>
public sealed class LoadingWardrobe : Component;
