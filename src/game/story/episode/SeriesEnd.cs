using Quorlin.Engine;

namespace Tavrin;

/// <summary>Ends an episode: clears the resume point, counts the episode as played, pays its reward and hands the stats to the end screen.</summary>
public sealed class SeriesEnd : Command
{
    const int Reward = 2;

    static readonly RunLocal<Action<IReadOnlyList<VariableInfo>>> s_ended = new(() => delegate { });

    public SceneObject? endSeriesUI;
    public List<string> infos = [];
    public List<VariableInfo> variableInfos = [];

    /// <summary>Raised with the story's stats once the episode's end is saved; the end screen shows them.</summary>
    public static event Action<IReadOnlyList<VariableInfo>> Ended { add => s_ended.Value += value; remove => s_ended.Value = (s_ended.Value - value)!; }

    public override void OnEnter()
    {
        infos = [];
        variableInfos = [];
        var story = global::Story.Instance;
        var data = global::Story.GetStoryData();
        var record = Player.GetPurchasedItems(story.storyID);

        // The resume point goes before the save, so the next load starts the following episode fresh.
        data.savedBlock = null;
        record.AddProgress();
        data.lastSeriesData.isSet = false;
        DBProcessor.SetPlayerData();

        foreach (var alias in global::Story.GetStoryDB()?.GetAliases() ?? [])
        {
            var name = alias.assetID ?? "";
            var value = data.variables.FirstOrDefault(v => v.name == name)?.value ?? "0";
            infos.Add(name + " : " + value);
            variableInfos.Add(new VariableInfo { description = name, stat = value, icon = alias.sprite });
        }
        record.SetVariables(data.variables);

        // The reward is saved on its own, so a player who closes the game on the end screen keeps it.
        Player.PlayerData.coins += Reward;
        DBProcessor.SetPlayerData();

        s_ended.Value(variableInfos);
        Continue();
    }
}
