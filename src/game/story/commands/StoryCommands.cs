using Quorlin.Engine;
using Tavrin;

/// <summary>Gives one step to an achievement.</summary>
[Tavrin.CommandInfo("Story", "Achievement Step", "Gives one step to an achievement.")]
public sealed class AddAchievStepCommand : Command
{
    public EAchievList achiev;

    public override void OnEnter()
    {
        AchievmentSystem.Instance.AddStep(achiev);
        Continue();
    }

    public override string GetSummary() => achiev.ToString();
}

/// <summary>Resumes the saved story the older way, where the scene carries the current story.</summary>
[Tavrin.CommandInfo("Story", "Load", "Resumes the saved story where the scene carries the current story.")]
public sealed class LoadCommand : Command
{
    public override void OnEnter()
    {
        if (Story.Existing is not null) Story.Instance.LoadStory();
        Continue();
    }
}

/// <summary>Takes integer variables back from the device, where an earlier episode left them.</summary>
[Tavrin.CommandInfo("Variables", "Load Variables", "Takes integer variables back from the device.")]
public sealed class LoadVariablesCommand : Command
{
    public List<string> VariablesToLoad = [];

    public override void OnEnter()
    {
        var flowchart = GetFlowchart();
        foreach (var name in VariablesToLoad)
        {
            if (flowchart.GetVariable(name) is not IntegerVariable variable)
            {
                Log.Warning("Variable " + name + " not found.");
                continue;
            }
            variable.Value = Preferences.GetInt(name, variable.Value);
        }
        Preferences.Save();
        Continue();
    }
}

/// <summary>Keeps integer variables on the device for a later episode.</summary>
[Tavrin.CommandInfo("Variables", "Save Variables", "Keeps integer variables on the device for a later episode.")]
public sealed class SaveVariablesCommand : Command
{
    public List<string> VariablesToSave = [];

    public override void OnEnter()
    {
        var flowchart = GetFlowchart();
        foreach (var name in VariablesToSave)
        {
            if (flowchart.GetVariable(name) is not IntegerVariable variable) Log.Warning("Variable " + name + " not found.");
            Preferences.SetInt(name, (flowchart.GetVariable(name) as IntegerVariable)?.Value ?? 0);
        }
        Preferences.Save();
        Continue();
    }
}

/// <summary>Sets the story's music volume from the player's sound switch.</summary>
[Tavrin.CommandInfo("Audio", "Story Volume", "Sets the music volume from the player's sound switch.")]
public sealed class StorySoundVolumeCommand : Command
{
    public float storyMusicVolume = 1;
    public int storyID;

    public override void OnEnter()
    {
        try
        {
            var story = Story.GetStoryData();
            story.storySound = Player.PlayerData.soundVolume ? 1 : 0;
            var volume = Player.GetPurchasedItems(storyID).story.storySound;
            if (TavrinManager.Instance?.MusicManager?.musicSource is { } source) source.Volume = volume;
        }
        catch (Exception)
        {
            // The volume is a nicety; whatever keeps it from being set, the story goes on.
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "StorySoundVolumeCommand Error : StoryID {0}", storyID));
        }
        Continue();
    }
}

/// <summary>One short vibration of the device.</summary>
[Tavrin.CommandInfo("Story", "Vibrate", "One short vibration of the device.")]
public sealed class Vibrate : Command
{
    public override void OnEnter()
    {
        Device.Vibrate();
        Continue();
    }
}

/// <summary>Shows a picture of a character at a place of the screen.</summary>
[Tavrin.CommandInfo("Character", "Show Character", "Shows a picture of a character at a place of the screen.")]
public sealed class ShowCharacter : Command
{
    public Image? character;
    public SceneObject? position;

    public override void OnEnter()
    {
        if (character is not null)
        {
            character.Object.SetActive(true);
            if (position is not null) character.Object.SetParent(position);
        }
        Continue();
    }
}

/// <summary>A stat step that flowcharts do not use; it only continues.</summary>
[Tavrin.CommandInfo("Story", "Add Stat", "A stat step that stories do not use; it goes on at once.")]
public sealed class AddStatCommand : Command
{
    public bool notify;

    public override void OnEnter() => Continue();
}

/// <summary>An ad step that flowcharts do not use; it only continues.</summary>
[Tavrin.CommandInfo("Story", "Watch Ad", "An ad step that stories do not use; it goes on at once.")]
public sealed class WatchAdCommand : Command
{
    public override void OnEnter() => Continue();
}

/// <summary>A marker component of character choice scenes, with no behaviour.</summary>
public sealed class CharacterChoiceCommand : Component;

/// <summary>Gives a character the name the story chose, shown now and kept in the story's saved characters.</summary>
[Tavrin.CommandInfo("Character", "Character Name", "Gives a character the name the story chose, kept with the story.")]
public sealed class CharacterNameCommand : Command
{
    public Tavrin.Character? character;
    public string name = "";

    public override void OnEnter()
    {
        if (character is not null)
        {
            character.nameText = name;
            CharacterData.SetName(character.Object.Name, name);
        }
        Continue();
    }
}
