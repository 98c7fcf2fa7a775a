using System.Globalization;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>Opens an episode scene: takes the start's hearts, brings back the story's variables and looks, then starts the episode or resumes it.</summary>
[CommandInfo("Story", "Start Or Load", "Opens an episode: takes its hearts, restores the story and starts or resumes it.")]
public sealed class StartOrLoad : Command
{
    // Stored scene flag: true while an episode is played from its start, false once it has been resumed.
    public const string StatusScenes = "StatusScenes";
    const string CurrentStoryKey = "CurrentStoryID";

    public SceneObject? startObject;
    public string StartBlock = "";

    bool _introShown;

    public override void OnEnter()
    {
        var story = global::Story.Instance;
        Preferences.SetInt(CurrentStoryKey, story.storyID);
        var record = Player.GetPurchasedItems(story.storyID);
        story.storyData = record.story;
        var data = record.story;

        TakeHearts();
        try
        {
            Log.Info("try get variables if story var is null");
            Log.Info(data.variables is null ? " story var is null" : " story var not null");
            data.variables ??= record.GetVariables();
            RestoreVariables(GetFlowchart(), data.variables);
            RestoreCharacters(data.characterDatas);
        }
        catch (Exception e)
        {
            // A broken save must not keep the player out of the episode; what could be restored is.
            Log.Error("Restoring the saved story failed: " + e.Message);
        }

        var flowchart = GetFlowchart();
        Log.Info("Process saved block");
        if (string.IsNullOrEmpty(data.savedBlock)) StartNew(flowchart, data);
        else if (flowchart.FindBlock(data.savedBlock) is null)
        {
            Log.Warning($"{GetLocationIdentifier()}: the saved block \"{data.savedBlock}\" is not in this episode; it starts from its beginning");
            StartNew(flowchart, data);
        }
        else Resume(flowchart, data);
        Continue();
    }

    /// <summary>The start cost is taken here and cleared, so a second taker in the same scene finds nothing left to take.</summary>
    public static void TakeHearts()
    {
        var cost = CoverSave.Coint;
        Log.Info("CoverSave.Coint =" + cost);
        CoverSave.Coint = 0;
        if (cost == 0) return;
        Player.Instance.Energy -= cost;
    }

    /// <summary>Copies saved variables into the flowchart; an entry of an unknown kind or a value that does not parse is skipped alone.</summary>
    public static void RestoreVariables(Flowchart flowchart, List<SerializedVariable> saved)
    {
        Log.Info("Processing variables");
        foreach (var v in saved)
        {
            if (v.name is not { } name) continue;
            Log.Info(name + " : " + v.value + " - " + v.type);
            switch (v.type)
            {
                case "Tavrin.IntegerVariable" when int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number):
                    flowchart.SetIntegerVariable(name, number);
                    break;
                case "Tavrin.StringVariable":
                    flowchart.SetStringVariable(name, v.value);
                    break;
                case "Tavrin.BooleanVariable" when bool.TryParse(v.value, out var flag):
                    flowchart.SetBooleanVariable(name, flag);
                    break;
                default:
                    Log.Warning($"error at {name}: saved as {v.type} \"{v.value}\", which cannot be restored; it is skipped");
                    break;
            }
        }
    }

    /// <summary>Gives each scene character its saved name and look; a record without a character in the scene is passed over.</summary>
    public static void RestoreCharacters(List<CharacterData> saved)
    {
        Log.Info("processing characters");
        var characters = SceneObject.FindAll<Character>().ToList();
        Log.Info("Characters in the scene: " + characters.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var data in saved)
        {
            var character = characters.FirstOrDefault(c => c.Object.Name == data.id);
            if (character is null)
            {
                Log.Info($"No character \"{data.id}\" ({data.characterName}) in the scene to restore");
                continue;
            }
            if (!string.IsNullOrEmpty(data.characterName))
            {
                Log.Info("WUT " + data.characterName);
                character.NameText = data.characterName;
            }
            if (character.CharacterDrawer is not { } drawer) continue;
            // The back layer is drawn with the same switch as the character's own layer.
            drawer.SetDrawElements(data.drawElements != (int)DrawElements.NONE, CharacterElementsIndex.BackLayer);
            ExtendedCharacter.RestoreLook(drawer, data);
        }
    }

    void StartNew(Flowchart flowchart, StoryData data)
    {
        SaveSeriesData(data);
        if (startObject is not null)
        {
            UIOverlay.Hide();
            _introShown = true;
            startObject.SetActive(true);
        }
        else
        {
            UIOverlay.Show();
            if (flowchart.FindBlock(StartBlock) is { } block) flowchart.ExecuteBlock(block, 0, null);
            else Log.Error($"{GetLocationIdentifier()}: no start block \"{StartBlock}\"; add it or fix the name");
        }
        flowchart.SetBooleanVariable(StatusScenes, true);
    }

    /// <summary>Begins the episode once the intro shown in place of its first block is done; the same object shown later in the story begins nothing.</summary>
    public static void BeginAfterIntro(SceneObject intro)
    {
        var start = SceneObject.FindAll<StartOrLoad>().FirstOrDefault(s => s._introShown && s.startObject == intro);
        if (start is null) return;
        start._introShown = false;
        var flowchart = start.GetFlowchart();
        if (flowchart.FindBlock(start.StartBlock) is { } block) flowchart.ExecuteBlock(block, 0, null);
        else Log.Error($"{start.GetLocationIdentifier()}: no start block \"{start.StartBlock}\"; add it or fix the name");
    }

    static void Resume(Flowchart flowchart, StoryData data)
    {
        Log.Info("Saved block " + data.savedBlock);
        // Shown before the block starts, so that a first command which hides the bar keeps it hidden.
        UIOverlay.Show();
        // The player arrives from the loading screen: the episode opens straight on its saved view.
        global::Story.Instance.LoadStory(fadeOut: false);
        flowchart.SetBooleanVariable(StatusScenes, false);
    }

    public void SaveSeriesData() => SaveSeriesData(global::Story.GetStoryData());

    /// <summary>Takes the episode-start snapshot a restart returns to; it is saved with the story's next save.</summary>
    public static void SaveSeriesData(StoryData data)
    {
        var snapshot = data.lastSeriesData ??= new LastSeriesData();
        snapshot.seriesVar = [];
        foreach (var v in data.variables) SerializedVariable.SetValue(v.name ?? "", v.value, v.type, snapshot.seriesVar);
        snapshot.characterDatas = [];
        foreach (var c in data.characterDatas)
            CharacterData.SetValue(c.id ?? "", c.characterName, c.tempClothRef, c.tempHairRef, c.tempAccessoryRef, c.drawElements, c.characterElementsIndex, snapshot.characterDatas);
        snapshot.purchasedJewelry = [.. data.avalibleJewelry];
        snapshot.purchasedHaircuts = [.. data.avalibleHair];
        snapshot.purchasedCloth = [.. data.avalibleCloth];
        snapshot.seriesStartCloth = data.currentCloth;
        snapshot.seriesStartHaircut = data.currentHair;
        snapshot.seriesStartRace = data.currentRace;
        snapshot.seriesStartJewelry = data.currentJewelry;
        snapshot.isSet = true;
    }
}
