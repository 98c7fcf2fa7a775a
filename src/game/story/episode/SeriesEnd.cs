using Quorlin.Engine;

namespace Tavrin;

/// <summary>Ends an episode: clears the resume point, counts the episode as played, pays its reward and hands the stats to the end screen.</summary>
[CommandInfo("Story", "Episode End", "Ends the episode: counts it played, pays its reward and shows the end screen.")]
public sealed class SeriesEnd : Command
{
    const int Reward = 2;

    public Template? endSeriesUI;
    public List<string> infos = [];
    public List<VariableInfo> variableInfos = [];

    public override void OnEnter()
    {
        Log.Info("Creating info text");
        infos = [];
        variableInfos = [];
        var story = global::Story.Instance;
        var data = global::Story.GetStoryData();
        var record = Player.GetPurchasedItems(story.storyID);

        // The resume point goes before the save, so the next load starts the following episode fresh.
        Log.Info("setting save block to null");
        data.savedBlock = null;
        Log.Info("Updating storydata progress");
        record.AddProgress();
        data.lastSeriesData.isSet = false;
        Log.Info("updating player data progress");
        DBProcessor.SetPlayerData();
        var screen = endSeriesUI?.Instantiate<EndSeriesUI>();
        screen?.Init();

        foreach (var alias in global::Story.GetStoryDB()?.GetAliases() ?? [])
        {
            var name = alias.assetID ?? "";
            var saved = data.variables.FirstOrDefault(v => v.name == name);
            if (saved is not null) Log.Info(name + " exist in player variables , calculating diff");
            var value = saved?.value ?? "0";
            infos.Add(saved is null ? name + " : 0" : " " + name + " : " + value);
            variableInfos.Add(new VariableInfo { description = name, stat = value, icon = alias.sprite });
            Log.Info(variableInfos.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Log.Info("setting player variables to story variables");
        record.SetVariables(data.variables);

        // The reward is saved on its own, so a player who closes the game on the end screen keeps it.
        Player.Instance.SetCoinsSilent(Player.Instance.Coins + Reward);
        DBProcessor.SetPlayerData();

        screen?.ShowVariables(variableInfos);
        Log.Info("serialization");
        Continue();
    }
}
