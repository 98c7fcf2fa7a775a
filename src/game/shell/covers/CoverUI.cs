/*
 * Keeps a position in the list of covers and redraws the menu around it. OnStart takes that
 * position from the player's last story, and LoadElement moves it one step; both then refresh the
 * picture, title, wardrobe button and preview. With no covers, nothing is drawn. CoverPages reads
 * the position each frame to light its dot.
 */
using Quorlin.Engine;

/// <summary>The menu's carousel of covers: one story at a time, opening on the one the player touched last.</summary>
public sealed class CoverUI : Component
{
    const float FadeSeconds = 0.5f;

    public Player? player;
    /// <summary>
    /// An index into covers, which equals the cover's own storyID only while ids run from 0 without
    /// gaps.
    /// </summary>
    public int storyID;
    public Covers? covers;
    public Image? background;
    public Image? sceneNameImage;
    public LocalizedImage? sceneNameLoc;
    public Button? buttonRight;
    public Button? buttonLeft;
    public StoryPreview? preview;
    public WardrobeOpen? wardrobeOpen;

    protected override void OnStart()
    {
        player = Player.Instance;
        sceneNameLoc = sceneNameImage?.GetComponent<LocalizedImage>();
        storyID = Player.Instance.LastStory;
        if (covers is null || covers.CoversCount == 0)
        {
            Log.Warning("The menu has no story covers to show");
            return;
        }
        // A last story the menu no longer offers opens the first cover.
        if (storyID < 0 || storyID >= covers.CoversCount) storyID = 0;
        DrawCover();
        LoadPreview();
    }

    public void LoadElement(bool forward)
    {
        if (covers is null || covers.CoversCount == 0) return;
        // Steps first, then wraps: with three covers, forward from 2 gives 3 and becomes 0, back
        // from 0 gives -1 and becomes 2.
        storyID += forward ? 1 : -1;
        Log.Info("storyID = " + storyID);
        if (storyID >= covers.CoversCount) storyID = 0;
        else if (storyID < 0) storyID = covers.CoversCount - 1;
        LoadPreview();
        DrawCover();
    }

    public void LoadPreview()
    {
        if (covers is null || covers.CoversCount == 0) return;
        preview?.LoadPreview(covers.GetCover(storyID));
    }

    void DrawCover()
    {
        // Callers must have checked that covers is not empty and storyID is in range.
        var cover = covers!.GetCover(storyID);
        if (background is not null)
        {
            if (background.GetComponent<AspectFitter>() is { } fitter && cover.sceneCover is { } picture) fitter.AspectRatio = picture.Aspect;
            FadeIn(background, cover.sceneCover);
        }
        if (sceneNameLoc is not null) sceneNameLoc.Term = cover.scenePrefix;
        // Passing the image its own sprite restarts only the fade.
        if (sceneNameImage is not null) FadeIn(sceneNameImage, sceneNameImage.Sprite);
        if (wardrobeOpen is not null)
        {
            var record = Player.GetPurchasedItems(cover.storyID);
            wardrobeOpen.WardrobeID = cover.wardrobeID;
            // A story counts as begun with a saved block or progress above 0; CheckWardrobe reads
            // this and the ID, so it runs last.
            wardrobeOpen.WardrobeButton = !string.IsNullOrEmpty(record.story.savedBlock) || record.storyProgress > 0;
            wardrobeOpen.CheckWardrobe();
        }
    }

    static void FadeIn(Image image, Sprite? sprite)
    {
        Tweens.Kill(image);
        image.Color = image.Color with { A = 0 };
        image.Sprite = sprite;
        Tweens.Alpha(image, 1, FadeSeconds);
    }
}
