using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;

/// <summary>Starts or continues a story's next episode: released, and a heart for a new one, then the loading scene.</summary>
public sealed class EpisodeLoader : Component
{
    public SceneObject? Shop;
    public Toggle? HeartsToggle;
    public LoadingScene? loadingScene;

    public void Load(Cover cover)
    {
        var record = Player.GetPurchasedItems(cover.storyID);
        // Compared before adding, so that no stored count, however large, wraps into a number that looks released.
        if (record.storyProgress >= cover.releasedEpisodeCount) return;
        var next = record.storyProgress + 1;

        int hearts;
        if (string.IsNullOrEmpty(record.story.savedBlock))
        {
            if (Player.Instance.Energy < 1)
            {
                // Without a shop on the screen there is nowhere to send the player but back.
                ModalButton[] buttons = Shop is null ? [new("Back")] : [new("Shop", OpenShop), new("Back")];
                ModalManager.Show("NoHearts", buttons, back: true);
                return;
            }
            Log.Info("sd.savedBlock == null");
            hearts = 1;
        }
        else
        {
            // Continuing an episode needs no heart: its start paid for it.
            Log.Info("sd.savedBlock != null");
            hearts = 0;
        }
        loadingScene?.LoadScene(cover.scenePrefix + next.ToString(CultureInfo.InvariantCulture), cover.scenePrefix, hearts);
    }

    public void Reboot(Cover cover) => StoryReboot.RebootSeason(cover.storyID);

    /// <summary>Opens the shop on its hearts tab.</summary>
    public void OpenShop()
    {
        if (Shop is null) return;
        Shop.SetActive(true);
        Shop.GetComponentInChildren<IShopTabs>(includeInactive: true)?.CheckShopToggle("Energy");
    }
}

/// <summary>The wardrobe button, on the menu and in story scenes.</summary>
public sealed class WardrobeOpen : Component
{
    public LoadingScene? LoadingScene;
    public string WardrobeID = "";
    public bool WardrobeButton;

    Button? button => GetComponent<Button>();

    protected override void OnStart()
    {
        button?.OnClick.AddListener(Open);
        var story = Player.PlayerData.lastStory;
        var record = Player.GetPurchasedItems(story);
        WardrobeButton = SceneManager.ActiveScene?.Name != "menuNew" || !string.IsNullOrEmpty(record.story.savedBlock) || record.storyProgress > 0;
        CheckWardrobe();
    }

    /// <summary>Shows the button and lets it be pressed only while it is usable; a story without a wardrobe has none.</summary>
    public void CheckWardrobe()
    {
        var usable = WardrobeButton && !string.IsNullOrEmpty(WardrobeID);
        // A button drawn of several pieces fades as one.
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = usable ? 1 : 0;
        else if (GetComponent<Graphic>() is { } face) face.Color = Color.White with { A = usable ? 1 : 0 };
        if (button is { } b) b.Interactable = usable;
    }

    void Open()
    {
        WardrobeSettings.BackScene = SceneManager.ActiveScene?.Name ?? "menuNew";
        LoadingScene?.LoadScene(WardrobeID);
    }
}

/// <summary>Names the episode that follows the open one: the scene's letters and its number.</summary>
public sealed class LoadNextEpisode : Component
{
    public void Load()
    {
        var name = SceneManager.ActiveScene?.Name ?? "";
        var letters = string.Concat(name.Where(char.IsLetter));
        var digits = string.Concat(name.Where(char.IsDigit));
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Log.Error($"The scene \"{name}\" has no episode number");
            return;
        }
        Log.Info(letters + number.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Where the wardrobe returns to: "menuNew" means it was opened from the menu, any other scene from a story.</summary>
public static class WardrobeSettings
{
    static readonly RunLocal<string> s_backScene = new(() => "menuNew");

    public static string BackScene { get => s_backScene.Value; set => s_backScene.Value = value; }
}
