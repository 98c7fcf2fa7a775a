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
        var open = CanReplay(cover);
        if (EpisodeButton is not null) EpisodeButton.Interactable = open;
        if (EpisodeText is not null) EpisodeText.Color = Color.White.WithAlpha(open ? 1 : DimmedAlpha);
    }

    public void RebootEpisode()
    {
        // Asking would promise a replay that cannot happen.
        if (StoryPreview.currentCover is not { } cover || !CanReplay(cover)) return;
        ModalManager.Show("EpisodeRebootText", [new("OK", Episode), new("Сancel", OpenStoryPreview)], back: false);
    }

    // An episode can be replayed from its start only while the snapshot of that start is kept: it is taken when the
    // episode starts and let go when it ends or is replayed.
    static bool CanReplay(Cover cover)
    {
        var record = Player.GetPurchasedItems(cover.storyID);
        return ButtonPlay(record.storyProgress) && record.story.lastSeriesData.isSet;
    }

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
