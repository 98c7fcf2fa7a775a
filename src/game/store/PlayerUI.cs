using System.Globalization;
using Quorlin.Engine;

/// <summary>The currency bar: coins that count up, hearts or the refill countdown, and the shop with its "Coins" and "Energy" tabs.</summary>
public sealed class PlayerUI : Component, IShopTabs
{
    const float CountUp = 0.5f;
    const float DeltaShown = 1;

    static readonly RunLocal<PlayerUI?> s_instance = new();

    public Player? player;
    public Label? CurrentEnergyText;
    public Label? DeltaEnergyText;
    public Label? CoinsDeltaText;
    public Label? CurrentCoinsText;
    public Label? EnergyRefillText;
    public SceneObject? ShopButton;
    public SceneObject? UIPanel;
    public bool updateEnergyText = true;

    /// <summary>The bar the story's menu opens when the player lacks crystals.</summary>
    public static PlayerUI? instance
    {
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        set => s_instance.Value = value;
    }

    /// <summary>The shop's tabs, hidden ones included.</summary>
    public IEnumerable<Toggle> ShopToggle => Object.GetComponentsInChildren<Toggle>(includeInactive: true);

    protected override void OnStart()
    {
        player = Player.Instance;
        if (CurrentCoinsText is not null) CurrentCoinsText.Text = Number(player.Coins);
        if (CurrentEnergyText is not null) CurrentEnergyText.Text = Number(player.Energy);
        Player.OnCoinChange += RewardCoins;
        Player.OnEnergyChange += RewardEnergy;
        PlayerEnergyRefill.OnRefillTextUpdate += UpdateEnergyText;
        AchievmentsUI.OnUIChangeState += OnAchievmentsUIChangedState;
        FortuneWheelManager.OnUIChangeState += OnFortuneWheelUIChangedState;
        UpdateEnergyTextVisibility();
    }

    protected override void OnDestroy()
    {
        Player.OnCoinChange -= RewardCoins;
        Player.OnEnergyChange -= RewardEnergy;
        PlayerEnergyRefill.OnRefillTextUpdate -= UpdateEnergyText;
        AchievmentsUI.OnUIChangeState -= OnAchievmentsUIChangedState;
        FortuneWheelManager.OnUIChangeState -= OnFortuneWheelUIChangedState;
        if (s_instance.Value == this) s_instance.Value = null;
    }

    public void SetInstance() => instance = this;

    public void RewardCoins(int delta, int previous)
    {
        if (CoinsDeltaText is null)
        {
            if (CurrentCoinsText is not null) CurrentCoinsText.Text = Number(Current.Coins);
            return;
        }
        CoinsDeltaText.Text = (delta >= 1 ? "+" : "") + Number(delta);
        CoinsDeltaText.Object.SetActive(true);
        StartRoutine(UpdateCoinsAmount(previous));
        StartRoutine(HideCoinsDelta());
    }

    public IEnumerator<object?> UpdateCoinsAmount(int PreviousCoinsAmount)
    {
        var elapsed = 0f;
        while (elapsed < CountUp)
        {
            // The target is read each frame, so a change during the count moves it.
            var t = Math.Clamp(elapsed / CountUp, 0, 1);
            var shown = (int)Math.Floor(PreviousCoinsAmount + (double)(Current.Coins - PreviousCoinsAmount) * t);
            if (CurrentCoinsText is not null) CurrentCoinsText.Text = Number(shown);
            elapsed += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        if (CurrentCoinsText is not null) CurrentCoinsText.Text = Number(Current.Coins);
    }

    public IEnumerator<object?> HideCoinsDelta()
    {
        yield return Wait.Seconds(DeltaShown);
        CoinsDeltaText?.Object.SetActive(false);
    }

    public void RewardEnergy(int delta, int previous)
    {
        if (CurrentEnergyText is not null) CurrentEnergyText.Text = Number(Current.Energy);
        UpdateEnergyTextVisibility();
    }

    public void UpdateEnergyTextVisibility()
    {
        if (EnergyRefillText is null) return;
        var hearts = Current.Energy;
        updateEnergyText = hearts < PlayerData.energyMax && hearts <= 0;
        EnergyRefillText.Object.SetActive(hearts <= 0);
        CurrentEnergyText?.Object.SetActive(hearts > 0);
    }

    public void UpdateEnergyText(string text)
    {
        if (!updateEnergyText || EnergyRefillText is null) return;
        try
        {
            EnergyRefillText.Text = text;
        }
        catch (Exception e)
        {
            // A countdown that cannot be written is not worth stopping the bar for.
            Log.Info(e.Message);
        }
    }

    /// <summary>Switches on the tab of exactly that name; "energy" is not "Energy".</summary>
    public void CheckShopToggle(string toggleName)
    {
        foreach (var toggle in ShopToggle)
            if (toggle.Object.Name == toggleName) toggle.IsOn = true;
    }

    public void OnFortuneWheelUIChangedState(bool open) => ShopButton?.SetActive(!open);

    public void OnAchievmentsUIChangedState(bool open)
    {
        Log.Info("ON_ACHIEV_UI_CHANGED_STATE");
        UIPanel?.SetActive(!open);
    }

    Player Current => player ?? Player.Instance;

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}


/// <summary>A coin label that the purchase handler refreshes after coins are bought.</summary>
public sealed class CoinsPanel : Component
{
    static readonly RunLocal<CoinsPanel?> s_instance = new();

    public static CoinsPanel? instance
    {
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        set => s_instance.Value = value;
    }

    public Label? coinsText => Object.GetComponentInChildren<Label>();

    protected override void OnEnable() => instance = this;

    // Another panel may have become the instance meanwhile; it is cleared all the same.
    protected override void OnDisable() => instance = null;
}

/// <summary>Marks the coin count of an authored bar; it does nothing itself.</summary>
public sealed class PlayerCoinsUI : Component;
