using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Services.Auth;

/// <summary>The settings screen: sound and instant text kept in the profile, and the player's id.</summary>
public sealed class SettingsUI : Component
{
    public const int DEFAULT_TEXT_SPEED = 60;
    static readonly RunLocal<Action<bool>> s_textSpeed = new(() => delegate { });

    public string mainMenuSceneName = "menu";
    public List<SceneObject> mainMenuContext = [];
    public Toggle? volumeSlider;
    public Slider? textSpeedSlider;
    public Label? idText;
    public string _idString = "ID:";
    public SceneObject? promoUI;
    public SceneObject? linkButton;
    public Toggle? instantText;
    public Player? player;

    public static event Action<bool> OnTextSpeedChange { add => s_textSpeed.Value += value; remove => s_textSpeed.Value = (s_textSpeed.Value - value)!; }

    protected override void OnStart() => player = Player.Instance;

    protected override void OnEnable()
    {
        LinkAnonymousAccount.AnonymousAccountLinkSuccess += OnLinkSuccess;
        if (idText is not null)
        {
            idText.Literal = true;
            idText.Text = DBProcessor.userID ?? "";
        }
        var data = Player.PlayerData;
        volumeSlider?.SetIsOnWithoutNotify(data.soundVolume);
        instantText?.SetIsOnWithoutNotify(data.instantText);
        // The objects that follow a switch follow it also when the screen sets it quietly.
        foreach (var follower in new[] { volumeSlider, instantText }.SelectMany(t => t?.Object.GetComponents<ToggleObject>() ?? []))
            follower.ToggleObjects(follower.GetComponent<Toggle>()!.IsOn);
    }

    // The link event outlives one visit to the screen only as long as the screen is shown.
    protected override void OnDisable() => LinkAnonymousAccount.AnonymousAccountLinkSuccess -= OnLinkSuccess;

    void OnLinkSuccess()
    {
        if (idText is not null) idText.Text = _idString + Run.Current.Host.Services.Find<IAuthentication>()?.CurrentUser?.UserId;
        linkButton?.SetActive(false);
    }

    public void SwitchContextMenu(bool val)
    {
        foreach (var o in mainMenuContext) o.SetActive(val);
    }

    public void InstantTextValueChanged(bool val)
    {
        Player.PlayerData.instantText = val;
        s_textSpeed.Value(val);
        Log.Info("InstantTextValueChanged" + val);
        DBProcessor.SetPlayerData();
    }

    public void SetSoundVolume(bool val)
    {
        Player.PlayerData.soundVolume = val;
        Log.Info("SetSoundVolume" + val);
        AudioMaster.Volume = val ? 1 : 0;
        DBProcessor.SetPlayerData();
    }
}

/// <summary>Sets the master volume from the profile's sound switch when its screen starts.</summary>
public sealed class SetAudioVolume : Component
{
    protected override void OnStart() => AudioMaster.Volume = Player.PlayerData.soundVolume ? 1 : 0;
}

/// <summary>Shows a set of objects while its toggle is on, or while it is off when reversed.</summary>
public sealed class ToggleObject : Component
{
    public bool isReverse;
    public List<SceneObject> objects = [];

    protected override void OnCreate()
    {
        if (GetComponent<Toggle>() is { } toggle)
        {
            ToggleObjects(toggle.IsOn);
            toggle.ValueChanged.AddListener(ToggleObjects);
        }
    }

    public void ToggleObjects(bool value)
    {
        foreach (var o in objects) o.SetActive(value != isReverse);
    }
}

/// <summary>Swaps in the regional panel where the device's region asks for it, and copies the player's id.</summary>
public sealed class CheckCountry : Component
{
    static readonly string[] Regional = ["RU", "UA", "BY"];

    public SceneObject? Off;
    public SceneObject? Rus;
    public string userCountry = "";

    protected override void OnStart() => Check();

    protected override void OnEnable() => Check();

    void Check()
    {
        userCountry = RegionCode(Device.Region);
        if (!Regional.Contains(userCountry)) return;
        Off?.SetActive(false);
        Rus?.SetActive(true);
    }

    static string RegionCode(string region)
    {
        foreach (var culture in System.Globalization.CultureInfo.GetCultures(System.Globalization.CultureTypes.SpecificCultures))
        {
            try
            {
                var info = new System.Globalization.RegionInfo(culture.Name);
                if (info.EnglishName == region || info.TwoLetterISORegionName == region) return info.TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                // A culture without a region of its own says nothing about where the player is.
            }
        }
        return region.Length == 2 ? region.ToUpperInvariant() : "";
    }

    public void CopyID()
    {
        Device.Clipboard = DBProcessor.userID;
        ModalManager.Show("UID", [new("ОК")], back: true);
    }
}

/// <summary>Copies a shown text to the clipboard.</summary>
public sealed class CopyToClipboard : Component
{
    public Label? text;

    public void Copy()
    {
        Device.Clipboard = text?.Text ?? "";
        ModalManager.Show("UID", [new("ОК")], back: true);
    }
}

/// <summary>Opens a web page in the player's browser.</summary>
public sealed class ButtonOpenURL : Component
{
    public void OpenUrl(string url) => Device.OpenUrl(url);
}

/// <summary>Empties the downloaded content and says so.</summary>
public sealed class ClearCache : Component
{
    public void Clear()
    {
        // A download under way, or a file that will not go, keeps what is downloaded; the player is told it stayed.
        var cleared = Run.Current.Host.Content?.ClearCache() ?? true;
        ModalManager.Show(cleared ? "Clear" : "ClearFailed", [new("ОК")], back: true);
    }
}

/// <summary>Switches every label to the next language of the table.</summary>
public sealed class Button_localization : Component
{
    public List<string> Languages = [];
    public int i;

    protected override void OnStart()
    {
        Languages = [.. PhraseTable.Languages];
        i = Math.Max(0, Languages.IndexOf(Localization.CurrentLanguage));
        GetComponent<Button>()?.OnClick.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked()
    {
        if (Languages.Count == 0) return;
        i = i + 1 >= Languages.Count ? 0 : i + 1;
        Localization.CurrentLanguage = Languages[i];
        // The open line follows the language at once.
        Tavrin.SayDialog.ActiveSayDialog?.SayLocalization();
        // The profile remembers the choice, so the next start opens in it.
        Player.Instance.CurrentLanguage = Languages[i];
        DBProcessor.SetPlayerData();
    }
}

/// <summary>Shows the notes of a new version once.</summary>
public sealed class PatchnotesUI : Component
{
    public SceneObject? content;
    public string patchnotesText = "";
    public Label? versionLabel;
    public Label? patchnotesLabel;

    protected override void OnCreate()
    {
        try
        {
            var version = GetVersion();
            if (Player.PlayerData.lastPatchCheck == version) return;
            if (versionLabel is not null) versionLabel.Text = version;
            // A label kept in the language shown follows a change of language; a plain one is written once.
            if (patchnotesLabel?.GetComponent<LocalizedText>() is { } phrase) phrase.Term = patchnotesText;
            else if (patchnotesLabel is not null) patchnotesLabel.Text = Localization.GetOrKey(patchnotesText);
            content?.SetActive(true);
        }
        catch (Exception e)
        {
            // The notes are a courtesy: whatever keeps them from showing, the menu opens without them.
            Log.Warning("Patch notes not shown: " + e.Message);
        }
    }

    /// <summary>Marks this version's notes as read, so they do not show again.</summary>
    public void Seen()
    {
        Player.PlayerData.lastPatchCheck = GetVersion();
        DBProcessor.SetPlayerData();
        content?.SetActive(false);
    }

    public string GetVersion() => VersionChecker.GetVersion();
}

/// <summary>Shows the app's version.</summary>
public sealed class VersionText : Component
{
    // Written the same in every language, as the stores show it.
    const string Prefix = "App v: ";

    protected override void OnCreate()
    {
        if (GetComponent<Label>() is { } label) label.Text = Prefix + Device.AppVersion;
    }
}

/// <summary>The sign-in caption of the start screen.</summary>
public sealed class LoaderLoginUI : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Label>() is { } label) label.Text = Localization.GetOrKey("SignInWith") + " Google Play";
    }
}

/// <summary>Leaves the game.</summary>
public sealed class ApplicationQuit : Component
{
    public void Quit() => Device.Quit();
}

/// <summary>Tells the player that a feature is on its way.</summary>
public sealed class InDevelopingPopUp : Component
{
    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(() => ModalManager.Show("Development", [new("ОК")], back: true));
}

/// <summary>Marks the language control of a screen.</summary>
public sealed class LanguageChange : Component;
