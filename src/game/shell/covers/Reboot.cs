using Brisato.UI.Modal;
using Quorlin.Engine;

/// <summary>The story preview's two restarts, each behind a question: the episode in progress, or the whole season.</summary>
public sealed class Reboot : Component
{
    // How a label looks on a button that cannot be pressed.
    const float DimmedAlpha = 140 / 255f;

    public List<SceneObject> contentToToggle = [];
    public Button? EpisodeButton;
    public Label? EpisodeText;
    public StoryPreview? StoryPreview;

    protected override void OnEnable()
    {
        if (StoryPreview.currentCover is not { } cover) return;
        var open = ButtonPlay(Player.GetPurchasedItems(cover.storyID).storyProgress);
        if (EpisodeButton is not null) EpisodeButton.Interactable = open;
        if (EpisodeText is not null) EpisodeText.Color = EpisodeText.Color with { A = open ? 1 : DimmedAlpha };
    }

    public void RebootEpisode() =>
        ModalManager.Show("EpisodeRebootText", [new("OK", Episode), new("Сancel", OpenStoryPreview)], back: false);

    public void RebootSeason() =>
        ModalManager.Show("SeasonRebootText", [new("OK", Season), new("Сancel", OpenStoryPreview)], back: false);

    void Episode()
    {
        if (StoryPreview.currentCover is { } cover) StoryReboot.RebootEpisode(cover.storyID);
        OpenStoryPreview();
    }

    void Season()
    {
        if (StoryPreview.currentCover is { } cover) StoryReboot.RebootSeason(cover.storyID);
        OpenStoryPreview();
    }

    void OpenStoryPreview()
    {
        foreach (var o in contentToToggle) o.SetActive(true);
    }

    static bool ButtonPlay(int i) => StoryPreview.currentCover is { } cover && global::StoryPreview.ButtonPlay(cover, i);
}
