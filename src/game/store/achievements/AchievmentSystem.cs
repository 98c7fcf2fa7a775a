using System.Globalization;
using System.Text;
using Quorlin.Engine;

public enum EAchievState { NONE = 0, COMPLETED = 1, ACHIEVED = 2 }

public enum EAchievCategory { GLOBAL = 0, Sylvaro = 1, Brenn = 2, Qarv = 3 }

/// <summary>One achievement: a counter with a target and a coin reward; −1 steps once completed.</summary>
public sealed class Achievment
{
    public string achievName = "";
    public EAchievCategory category;
    public Sprite? achievImage;
    public string achievDescription = "";
    public int achievTotalSteps = 1;
    public int achievCurrentSteps;
    public int achievReward;
    public EAchievState eState;
}

/// <summary>Counts achievement steps, completes each once with its reward, and keeps the progress in the profile.</summary>
public sealed class AchievmentSystem : Component
{
    static readonly RunLocal<AchievmentSystem?> s_instance = new();
    static readonly RunLocal<Action<int>> s_step = new(() => delegate { });
    static readonly RunLocal<Action<int>> s_complete = new(() => delegate { });

    public List<Achievment> achievments = [];
    List<Achievment>? _authoredOf;
    (int Steps, EAchievState State)[] _authored = [];

    public static event Action<int> OnAchievmentStep { add => s_step.Value += value; remove => s_step.Value = (s_step.Value - value)!; }
    public static event Action<int> OnAchievmentComplete { add => s_complete.Value += value; remove => s_complete.Value = (s_complete.Value - value)!; }

    public static AchievmentSystem Instance => KeptSingleton.Get(s_instance, "AchievmentSystem");

    // An authored system, which holds the list, takes over from one made on demand.
    protected override void OnCreate()
    {
        s_instance.Value = this;
        SceneObject.KeepAcrossScenes(Object);
    }

    public void AddStep(EAchievList id) => AddStep((int)id);

    public void AddStep(int id)
    {
        if (achievments.Count == 0 || id < 0 || id >= achievments.Count) return;
        var a = achievments[id];
        Log.Info(a.achievCurrentSteps.ToString(CultureInfo.InvariantCulture));
        if (a.achievCurrentSteps == -1) return;
        a.achievCurrentSteps++;
        Log.Info(a.achievCurrentSteps.ToString(CultureInfo.InvariantCulture));
        if (a.achievCurrentSteps < a.achievTotalSteps)
        {
            Log.Info($"Step {id}");
            s_step.Value(id);
        }
        else
        {
            Log.Info($"Completed {id}");
            CompleteAchievment(id);
        }
        Player.Instance.AchievmentCallback();
    }

    public void CompleteAchievment(int id)
    {
        var a = achievments[id];
        a.eState = EAchievState.COMPLETED;
        a.achievCurrentSteps = -1;
        Player.Instance.Coins += a.achievReward;
        s_complete.Value(id);
    }

    public List<Achievment> GetAchievments() => achievments;

    public Achievment GetAchievment(int id) => achievments[id];

    public void ResetAchievment(EAchievList id) => ResetAchievment((int)id);

    public void ResetAchievment(int id)
    {
        if (achievments[id].achievCurrentSteps != -1) achievments[id].achievCurrentSteps = 0;
    }

    public string Serialize()
    {
        var text = new StringBuilder();
        for (var i = 0; i < achievments.Count; i++) text.Append(CultureInfo.InvariantCulture, $"{i},{achievments[i].achievCurrentSteps};");
        return text.ToString().TrimEnd(';');
    }

    /// <summary>
    /// Applies saved progress over the authored counts: each pair of list index and steps, −1 for completed.
    /// Every load starts again from the authored counts, so that a newly chosen account never shows the last
    /// one's progress; a pair that cannot be read is skipped.
    /// </summary>
    public void Deserialize(string? data)
    {
        RestoreAuthored();
        if (string.IsNullOrWhiteSpace(data)) return;
        foreach (var pair in data.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(',');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var steps)
                || index < 0 || index >= achievments.Count || steps < -1)
            {
                Log.Warning($"Achievement progress \"{pair}\" cannot be read; it is skipped");
                continue;
            }
            var a = achievments[index];
            a.achievCurrentSteps = steps;
            a.eState = steps == -1 ? EAchievState.COMPLETED : EAchievState.NONE;
        }
    }

    // The counts as authored are taken the first time a list is loaded over; a list put in its place later is
    // authored afresh.
    void RestoreAuthored()
    {
        if (!ReferenceEquals(_authoredOf, achievments))
        {
            _authoredOf = achievments;
            _authored = [.. achievments.Select(a => (a.achievCurrentSteps, a.eState))];
        }
        for (var i = 0; i < achievments.Count && i < _authored.Length; i++)
            (achievments[i].achievCurrentSteps, achievments[i].eState) = _authored[i];
    }
}

/// <summary>The achievements by their index in the list.</summary>
public enum EAchievList
{
    FirstEpisode = 0, FirstChoice = 1, FirstPurchase = 2, FirstOutfit = 3, TenEpisodes = 4, ZephFirstEpisode = 5, ZephLetter = 6,
    ZephOars = 7, ZephNamed = 8, Collector = 9, Friendly = 10, NightOwl = 11, WheelSpin = 12, KindHeart = 13,
    WheelEmpty = 14, WheelCloth = 15,
}
