using System.Globalization;
using Brisato.UI.Modal;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>The choices of a story menu: one button per option, free or priced, with an optional countdown.</summary>
public class MenuDialog : Component, IUIElement
{
    public const int CHOICE_SIZE_NO_PRICE = 700;
    public const int CHOICE_SIZE_PRICE = 580;

    static readonly RunLocal<MenuDialog?> s_active = new();
    static readonly RunLocal<Action<MenuDialog>> s_menuStart = new(() => delegate { });
    static readonly RunLocal<Action<MenuDialog>> s_menuEnd = new(() => delegate { });

    public bool autoSelectFirstButton;
    public Button[] cachedButtons = [];
    public SceneObject? coinsPanel;
    public Quorlin.Engine.Label? coinsText;
    public SceneObject? notEnoughCoinsPanel;
    /// <summary>The child of an option button that shows the skin's picture of a free or a paid option.</summary>
    public const string SkinImage = "Skin";

    public Sprite? freeChoiceSprite;
    public Sprite? paidChoiceSprite;
    public SceneObject? backgroundPanel;
    public Slider? cachedSlider;
    public Quorlin.Engine.Label? countdownText;
    public int nextOptionIndex;
    /// <summary>Looks of a free and a paid option where no skin gives pictures: the theme's.</summary>
    public Action<Button, bool>? styleOption;
    /// <summary>Fades out the line shown above the menu once a choice is made.</summary>
    public static event Action HideSayDialogRequested { add => s_hideSay.Value += value; remove => s_hideSay.Value = (s_hideSay.Value - value)!; }

    static readonly RunLocal<Action> s_hideSay = new(() => delegate { });

    public static event Action<MenuDialog> OnMenuStart { add => s_menuStart.Value += value; remove => s_menuStart.Value = (s_menuStart.Value - value)!; }
    public static event Action<MenuDialog> OnMenuEnd { add => s_menuEnd.Value += value; remove => s_menuEnd.Value = (s_menuEnd.Value - value)!; }

    public static MenuDialog? ActiveMenuDialog
    {
        get => s_active.Value is { IsAlive: true } live ? live : null;
        set => s_active.Value = value;
    }

    public virtual Button[] CachedButtons => cachedButtons;
    public virtual Slider? CachedSlider => cachedSlider;
    public int DisplayedOptionsCount => cachedButtons.Count(b => b.Object.ActiveSelf);

    /// <summary>The dialog lines go to: the active one, else one in the scene, else one from the built-in template.</summary>
    public static MenuDialog? GetMenuDialog()
    {
        if (ActiveMenuDialog is { } active) return active;
        var found = SceneObject.FindFirst<MenuDialog>(includeInactive: true) ?? Templates.Find("Prefabs/MenuDialog")?.Instantiate<MenuDialog>();
        ActiveMenuDialog = found;
        return found;
    }

    /// <summary>Takes a skin: the free and paid option pictures and the dialog's background.</summary>
    public virtual void LoadUI(Sprite?[] sprites)
    {
        if (sprites.Length < 3) return;
        if (sprites[0] is { } free) freeChoiceSprite = free;
        if (sprites[1] is { } paid) paidChoiceSprite = paid;
        if (sprites[2] is { } back && backgroundPanel?.GetComponent<Image>() is { } image) image.Sprite = back;
    }

    protected override void OnCreate()
    {
        if (cachedButtons.Length == 0) cachedButtons = [.. Object.GetComponentsInChildren<Button>(includeInactive: true)];
        cachedSlider ??= Object.GetComponentInChildren<Slider>(includeInactive: true);
        CheckEventSystem();
    }

    /// <summary>Pointer events always reach the dialog here; nothing to set up.</summary>
    public virtual void CheckEventSystem() { }

    protected override void OnEnable()
    {
        if (ActiveMenuDialog is null) ActiveMenuDialog = this;
    }

    public virtual void SetActive(bool state) => Object.SetActive(state);

    public virtual bool IsActive() => Object.IsActiveInHierarchy;

    public virtual bool AddOption(string text, bool interactable, bool hideOption, Block? targetBlock, int price, int commandID)
    {
        text = text.Replace('\u00A0', ' ');
        if (price >= 1 && coinsPanel is { ActiveSelf: false })
        {
            coinsPanel.SetActive(true);
            if (coinsText is not null) coinsText.Text = Player.Instance.Coins.ToString(CultureInfo.CurrentCulture);
        }
        if (nextOptionIndex >= cachedButtons.Length)
        {
            Log.Warning("Unable to add menu item, not enough buttons: " + text);
            return false;
        }
        if (nextOptionIndex == 0) s_menuStart.Value(this);
        var button = cachedButtons[nextOptionIndex++];
        Style(button, price > 0);
        var priceGO = button.Object.FindDescendant("priceGO");
        if (hideOption) return true;

        button.Object.SetActive(true);
        button.Interactable = interactable;
        if (autoSelectFirstButton && interactable && !cachedButtons.Any(b => b.IsSelected)) button.Select();
        if (button.GetComponentInChildren<LocalizedText>() is { } label)
        {
            if (!Localization.TryGet(text, out _)) label.FallbackText = text;
            label.Term = text;
        }
        if (priceGO is not null)
        {
            priceGO.SetActive(price >= 1);
            if (price >= 1 && priceGO.GetComponentInChildren<Quorlin.Engine.Label>() is { } amount) amount.Text = price.ToString(CultureInfo.InvariantCulture);
        }
        button.OnClick.AddListener(() => Pick(price, commandID, targetBlock));
        return true;
    }

    // An option takes the story's picture for its kind on its skin image; without one it keeps the look drawn for it.
    void Style(Button button, bool paid)
    {
        styleOption?.Invoke(button, paid);
        var skin = paid ? paidChoiceSprite : freeChoiceSprite;
        if (button.Object.Find(SkinImage)?.GetComponent<Image>() is not { } image) return;
        image.Sprite = skin;
        if (skin is not null)
        {
            IUIElement.ShowSkin(image);
            return;
        }
        if (button.GetComponent<Shape>() is { } drawn)
        {
            button.TargetGraphic = drawn;
            button.SetBaseColor(drawn.Color);
        }
    }

    void Pick(int price, int commandID, Block? target)
    {
        var player = Player.Instance;
        if (player.Coins < price)
        {
            ModalManager.Show("NoCrystals", [new("Shop", OpenShop), new("Back")], back: true);
            return;
        }
        player.Coins -= price;
        var record = Player.GetPurchasedItems(Story.GetStoryDB()?.storyID ?? Story.Instance.storyID);
        if (price >= 1) record.AddCommand(commandID);
        if (target is not null) record.AddFork(target.BlockName);
        StopAllRoutines();
        Clear();
        HideSayDialog();
        SetActive(false);
        if (target is not null) CallBlock(target);
    }

    /// <summary>The shop opens on its crystals tab where the game has one.</summary>
    public virtual void OpenShop() => s_openShop.Value("Coins");

    static readonly RunLocal<Action<string>> s_openShop = new(() => delegate { });

    /// <summary>Where the currency bar listens for a request to open the shop on a tab.</summary>
    /// <summary>Asks the scene's shop to open on a tab, as a menu option the player cannot pay does.</summary>
    public static void RequestShop(string tab) => s_openShop.Value(tab);

    public static event Action<string> ShopRequested { add => s_openShop.Value += value; remove => s_openShop.Value = (s_openShop.Value - value)!; }

    /// <summary>The chosen branch starts at the end of the frame, after the menu has gone.</summary>
    public void CallBlock(Block target)
    {
        var host = target.GetFlowchart();
        host.StartRoutine(StartAtEndOfFrame(target));
    }

    static IEnumerator<object?> StartAtEndOfFrame(Block target)
    {
        yield return Wait.EndOfFrame;
        target.StartExecution(0);
    }

    public virtual void Clear()
    {
        StopAllRoutines();
        if (nextOptionIndex > 0) s_menuEnd.Value(this);
        nextOptionIndex = 0;
        for (var i = 0; i < cachedButtons.Length; i++)
        {
            var button = cachedButtons[i];
            button.OnClick.RemoveAllListeners();
            button.Transform.SiblingIndex = i;
            button.Object.SetActive(false);
        }
        cachedSlider?.Object.SetActive(false);
        coinsPanel?.SetActive(false);
        notEnoughCoinsPanel?.SetActive(false);
    }

    public virtual void HideSayDialog() => s_hideSay.Value();

    public virtual void WaitForTimeout(float timeoutDuration, Block? targetBlock, int index) => ShowTimer(timeoutDuration, targetBlock is null ? [] : [targetBlock], index);

    public virtual void WaitForTimeout(float timeoutDuration, List<Block?> targetBlocks, int index) => ShowTimer(timeoutDuration, targetBlocks, index);

    public virtual void ShowTimer(float duration, List<Block?> blocks, int index)
    {
        if (cachedSlider is null)
        {
            Log.Warning("Unable to show timer, no slider set");
            return;
        }
        cachedSlider.Object.SetActive(true);
        SetActive(true);
        StopAllRoutines();
        StartRoutine(Countdown(duration, blocks, index));
    }

    IEnumerator<object?> Countdown(float duration, List<Block?> blocks, int index)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            cachedSlider!.Value = 1 - elapsed / duration;
            var left = duration - elapsed;
            Log.Info("countdown" + left.ToString(CultureInfo.InvariantCulture));
            if (countdownText is not null) countdownText.Text = left.ToString("##", CultureInfo.CurrentCulture);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Clear();
        SetActive(false);
        HideSayDialog();
        // Any listed block can be drawn; an empty list, or one without blocks, has nothing to start.
        var drawable = blocks.OfType<Block>().ToList();
        if (drawable.Count > 0) drawable[Clock.Random.Next(drawable.Count)].StartExecution(index);
    }
}
