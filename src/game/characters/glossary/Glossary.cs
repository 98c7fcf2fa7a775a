using Quorlin.Engine;
using Tavrin;

/// <summary>The story's characters as a grid of tiles: a picture for those met, a closed one for the rest, and a card for each met one.</summary>
public sealed class Glossary : Component
{
    const float Fade = 0.1f;

    public SceneObject? content;
    public List<CharInfo> characterInfo = [];
    public Template? previewTemplate;
    public SceneObject? notYetOpened;
    public CharInfoUI? charInfoUI;
    public SceneObject? silhouettePanel;
    public Transform? contentPanel;
    public SceneObject? dialogs;
    /// <summary>How a character not met yet shows on their tile, when their closed picture is their own.</summary>
    public Material? closedMaterial;

    public void OpenGlossary()
    {
        if (content is not null) Load();
    }

    public void Load()
    {
        // The container found at the first opening stays the one faded, while it lives.
        if (dialogs is not { IsDestroyed: false }) dialogs = SceneObject.FindFirst<SetInactive>()?.Object;
        Log.Info("Glossary fades the say dialogs of " + (dialogs?.Path ?? "nothing"));
        if (dialogs?.GetComponent<CanvasGroup>() is { } group) Tweens.Alpha(group, 0, Fade);
        Show();
    }

    public void Show()
    {
        content?.SetActive(true);
        silhouettePanel?.SetActive(true);
        // A card or a notice left open at the last closing would otherwise stand over the fresh grid.
        charInfoUI?.Object.SetActive(false);
        notYetOpened?.SetActive(false);
        if (contentPanel is null || previewTemplate is null) return;
        foreach (var tile in contentPanel.Object.Children.ToList()) SceneObject.Destroy(tile);
        foreach (var info in characterInfo)
        {
            var tile = previewTemplate.Instantiate<CharPreviewUI>(contentPanel.Object);
            var picture = info.GetSprite();
            tile.Init(picture);
            var opened = CharacterData.IsCharacterOpened(info.id);
            // The hero is known by sight from the start; anyone else shows as a shadow until met.
            if (opened || info.isMain) tile.layers?.Show(info.Likeness(picture));
            else tile.layers?.Show(new CharacterElements { race = picture }, closedMaterial);
            tile.button?.OnClick.AddListener(opened ? () => OpenCard(info) : NotOpened);
        }
    }

    public void Hide()
    {
        content?.SetActive(false);
        if (dialogs?.GetComponent<CanvasGroup>() is { } group) Tweens.Alpha(group, 1, Fade);
    }

    public void NotOpened() => notYetOpened?.SetActive(true);

    /// <summary>Back from a card or the notice to the grid.</summary>
    public void BackToTiles()
    {
        charInfoUI?.Object.SetActive(false);
        notYetOpened?.SetActive(false);
        silhouettePanel?.SetActive(true);
    }

    void OpenCard(CharInfo info)
    {
        silhouettePanel?.SetActive(false);
        charInfoUI?.Object.SetActive(true);
        charInfoUI?.Load(info);
    }
}
