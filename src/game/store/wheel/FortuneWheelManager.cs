using Quorlin.Engine;

/// <summary>
/// The wheel: a paid or a free spin draws its sector and gives the prize in the frame that pays for it, then turns for
/// four seconds to that sector and shows the prize there.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    const float SpinSeconds = 4;
    const float FullTurns = 1800;
    const string FreeSpinNode = "nextFreeSpin";
    static readonly TimeSpan FreeSpinSpan = TimeSpan.FromHours(24);

    static readonly RunLocal<Action<bool>> s_uiChange = new(() => delegate { });
    static readonly RunLocal<Action<Player, AchievmentSystem, int>> s_getReward = new(() => delegate { });

    public static event Action<bool> OnUIChangeState { add => s_uiChange.Value += value; remove => s_uiChange.Value = (s_uiChange.Value - value)!; }
    public static event Action<Player, AchievmentSystem, int> GetReward { add => s_getReward.Value += value; remove => s_getReward.Value = (s_getReward.Value - value)!; }

    public bool isStarted;
    public float _finalAngle;
    public float _startAngle = -22.5f;
    public float _currentLerpRotationTime;
    public SceneObject? Circle;
    public int turnCost = 10;
    public FortuneWheelRewardSystem? reward;
    public float visionAngle = 22.5f;
    public Player? player;
    public AchievmentSystem? system;
    /// <summary>The project-wide waiting overlay; the wheel is handed it but has nothing to wait for.</summary>
    [Inject]
    public AsyncWaiter? _awaiter;

    bool _checking;

    public bool IsStarted => isStarted;
    public int TurnCost => turnCost;

    /// <summary>A spin is running or the free spin's server check has not answered yet; no other spin may start.</summary>
    public bool IsBusy => isStarted || _checking;

    protected override void OnCreate() => ProjectContext.Inject(this);

    protected override void OnEnable() => s_uiChange.Value(true);

    protected override void OnDisable() => s_uiChange.Value(false);

    protected override void OnStart()
    {
        reward ??= SceneObject.FindFirst<FortuneWheelRewardSystem>();
        player = Player.Instance;
        system = AchievmentSystem.Instance;
    }

    public void TurnWheelByCoins()
    {
        // A second spin would end the first one's animation before its prize is given.
        if (IsBusy) return;
        var wallet = player ?? Player.Instance;
        if (wallet.Coins < turnCost) return;
        wallet.Coins -= turnCost;
        StartSpin();
    }

    public async void TurnWheelFree()
    {
        if (IsBusy) return;
        _checking = true;
        bool granted;
        try
        {
            granted = await DBProcessor.SyncDate(FreeSpinNode, FreeSpinSpan);
        }
        finally
        {
            _checking = false;
        }
        if (granted && !isStarted) StartSpin();
    }

    public void TryAdTurn() { }

    void StartSpin()
    {
        (system ?? AchievmentSystem.Instance).AddStep(EAchievList.WheelSpin);
        _currentLerpRotationTime = 0;
        var sector = reward?.GetSector() ?? 0;
        _finalAngle = -(sector + FullTurns - visionAngle);
        isStarted = true;
        // The prize lands with the crystals or the date that paid for it; the turning only shows it.
        reward?.Give(player ?? Player.Instance, system ?? AchievmentSystem.Instance, StopSector());
    }

    /// <summary>The crystals and hearts of the running spin's prize, which the wheel's counters show only once it stops.</summary>
    public (int Coins, int Hearts) Unshown => isStarted && reward?.Kept is { } won ? (won.Coins, won.Hearts) : (0, 0);

    protected override void OnFrame()
    {
        if (!isStarted) return;
        _currentLerpRotationTime += Time.DeltaTime;
        if (_currentLerpRotationTime > SpinSeconds) EndSpin();
        var from = _startAngle + visionAngle;
        var x = _currentLerpRotationTime / SpinSeconds;
        var eased = Math.Clamp(x * x * x * (x * (6 * x - 15) + 10), 0, 1);
        if (Circle is not null) Circle.Transform.Rotation = from + (_finalAngle - from) * eased;
    }

    void EndSpin()
    {
        _currentLerpRotationTime = SpinSeconds;
        isStarted = false;
        var rest = _finalAngle % 360;
        _startAngle = rest - visionAngle;
        s_getReward.Value(player ?? Player.Instance, system ?? AchievmentSystem.Instance, StopSector());
    }

    // Where the wheel comes to rest, as the value of the sector under the pointer there.
    int StopSector() => (int)(_finalAngle % 360 - visionAngle);
}
