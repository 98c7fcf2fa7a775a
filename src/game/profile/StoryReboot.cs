using System.Globalization;
using Quorlin.Engine;

/// <summary>Restarts the episode in progress, back to its start's snapshot, or the whole season; purchases stay either way.</summary>
public static class StoryReboot
{
    static readonly RunLocal<Action<int>> s_episodeReboot = new(() => delegate { });
    static readonly RunLocal<Action<int>> s_seasonReboot = new(() => delegate { });

    /// <summary>Never read: a restart costs nothing.</summary>
    public static int resetCost => 1;

    /// <summary>Raised with the story id once an episode restart is saved.</summary>
    public static event Action<int> EpisodeReboot { add => s_episodeReboot.Value += value; remove => s_episodeReboot.Value = (s_episodeReboot.Value - value)!; }

    /// <summary>Raised with the story id once a season restart is saved.</summary>
    public static event Action<int> SeasonReboot { add => s_seasonReboot.Value += value; remove => s_seasonReboot.Value = (s_seasonReboot.Value - value)!; }

    public static void RebootEpisode(int storyID)
    {
        Log.Info("Reboot episode");
        var record = Player.GetPurchasedItems(storyID);
        var story = record.story;
        var snapshot = story.lastSeriesData;
        // Without a snapshot of this episode's start there is nothing to return to: the empty or outdated
        // one would wipe the story's variables, characters and clothes.
        if (!snapshot.isSet)
        {
            Log.Warning("No episode start to return to in story " + storyID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        story.variables = [];
        foreach (var v in snapshot.seriesVar)
            SerializedVariable.GetOrCreate(v.name ?? "", v.value, v.type, story.variables).value = v.value;

        story.currentRace = snapshot.seriesStartRace;
        story.currentCloth = snapshot.seriesStartCloth;
        story.currentHair = snapshot.seriesStartHaircut;
        story.currentJewelry = snapshot.seriesStartJewelry;
        story.avalibleCloth = [.. snapshot.purchasedCloth];
        story.avalibleHair = [.. snapshot.purchasedHaircuts];
        story.avalibleJewelry = [.. snapshot.purchasedJewelry];

        story.characterDatas = [];
        foreach (var c in snapshot.characterDatas)
            CharacterData.GetOrCreate(c.id ?? "", c.characterName, c.tempClothRef, c.tempHairRef, c.tempAccessoryRef, c.drawElements, c.characterElementsIndex, story.characterDatas);

        story.musicID = "";
        story.soundID = "";
        story.ambienceID = "";
        var progress = record.storyProgress.ToString(CultureInfo.InvariantCulture);
        Log.Info(progress + " " + string.IsNullOrEmpty(story.savedBlock));
        Log.Info(progress);
        Log.Info(progress);

        story.savedCommand = 0;
        story.savedBlock = "";
        story.viewID = "";
        story.BackgroundID = "";
        snapshot.isSet = false;

        // The forks the player took in this episode go with it; earlier episodes keep theirs.
        if (record.Forks.Count > record.storyProgress) record.Forks[record.storyProgress].forks.Clear();

        DBProcessor.SetPlayerData();
        s_episodeReboot.Value(storyID);
    }

    public static void RebootSeason(int storyID)
    {
        Log.Info("Reboot season");
        var record = Player.GetPurchasedItems(storyID);
        record.story = new StoryData { storyID = storyID };
        record.storyProgress = 0;
        record.Forks.Clear();
        record.forks.Clear();
        DBProcessor.SetPlayerData();
        Log.Info("Reboot");
        s_seasonReboot.Value(storyID);
    }
}
