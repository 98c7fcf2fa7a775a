using Quorlin.Engine;

/// <summary>The current-story singleton: which story is being played and its saved state in the profile.</summary>
public sealed class Story : Component
{
    static readonly RunLocal<Story?> s_instance = new();
    static readonly RunLocal<Action<string>> s_onSerialize = new(() => delegate { });

    public Player? player;
    public int storyID;
    public StoryData? storyData;

    public static event Action<string> onSerialize { add => s_onSerialize.Value += value; remove => s_onSerialize.Value = (s_onSerialize.Value - value)!; }

    public static Story Instance => KeptSingleton.Get(s_instance, "Story");

    protected override void OnCreate()
    {
        if (KeptSingleton.Claim(s_instance, this)) player = Player.Instance;
    }

    /// <summary>The bound story's saved state; an unbound story gets an empty one that the profile does not hold.</summary>
    public static StoryData GetStoryData() => Instance.storyData ??= new StoryData();

    public void SetStoryData(StoryData sd) => storyData = sd;

    /// <summary>Binds a story of the profile; after a new record is loaded the same story is bound again from it.</summary>
    public void Bind(int id)
    {
        storyID = id;
        storyData = Player.GetPurchasedItems(id).story;
    }
}
