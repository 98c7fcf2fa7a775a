using Quorlin.Engine;

namespace Tavrin;

/// <summary>Ends an episode: clears the resume point, counts the episode as played, pays its reward and hands the stats to the end screen.</summary>
public sealed class SeriesEnd : Command
{
    const int Reward = 2;

    public Template? endSeriesUI;
    public List<string> infos = [];
    public List<VariableInfo> variableInfos = [];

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
        var screen = endSeriesUI?.Instantiate<EndSeriesUI>();
        screen?.Init();

        foreach (var alias in global::Story.GetStoryDB()?.GetAliases() ?? [])
        {
            var name = alias.assetID ?? "";
            var saved = data.variables.FirstOrDefault(v => v.name == name);
            var value = saved?.value ?? "0";
            infos.Add(saved is null ? name + " : 0" : " " + name + " : " + value);
            variableInfos.Add(new VariableInfo { description = name, stat = value, icon = alias.sprite });
        }
        record.SetVariables(data.variables);

        // The reward is saved on its own, so a player who closes the game on the end screen keeps it.
        Player.Instance.SetCoinsSilent(Player.Instance.Coins + Reward);
        DBProcessor.SetPlayerData();

        screen?.ShowVariables(variableInfos);
        Continue();
    }
}
