using System.Text;
using Quorlin.Engine;

/// <summary>A developer panel that shows what the story last serialized, under the user id.</summary>
public sealed class DebugPanel : Component
{
    public Label? logText;
    public string log = "";

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes(Object);
        Story.onSerialize += UpdateLog;
    }

    protected override void OnDestroy() => Story.onSerialize -= UpdateLog;

    public void UpdateLog(string data)
    {
        log = DBProcessor.userID + "\n " + data;
        if (logText is null) return;
        logText.Literal = true;
        logText.Text = log;
    }
}

/// <summary>A developer panel listing the current story's saved variables and its resume block.</summary>
public sealed class DebugVariables : Component
{
    public Label? text;

    protected override void OnStart()
    {
        text = GetComponent<Label>();
        if (text is not null) text.Literal = true;
    }

    protected override void OnPhysicsStep()
    {
        try
        {
            if (text is not null) text.Text = Listing(Story.GetStoryData());
        }
        catch (Exception e)
        {
            // A developer's listing never stops the frame it is drawn in.
            Log.Warning(e.Message);
        }
    }

    public static string Listing(StoryData story)
    {
        var lines = new StringBuilder();
        foreach (var v in story.variables ?? []) lines.Append(v.name).Append(" : ").Append(v.value).Append(" \n");
        return lines.Append(story.savedBlock).ToString();
    }
}

/// <summary>A developer panel: the user id, a fresh record, the database offline, and a heart more or less.</summary>
public sealed class ResetSaveData : Component
{
    public Label? memmoryAlloc;

    protected override void OnCreate()
    {
        if (memmoryAlloc is null) return;
        memmoryAlloc.Literal = true;
        memmoryAlloc.Text = DBProcessor.userID;
    }

    public void ResetSave()
    {
        Log.Info("Reset save data");
        _ = DBProcessor.CreateNewPlayer();
    }

    public void GoOffline() => DBProcessor.GoOffline();

    // Hearts never go below none, also from here.
    public void ModifyEnergy(bool add)
    {
        if (!add && Player.Instance.Energy <= 0) return;
        Player.Instance.Energy += add ? 1 : -1;
    }
}

/// <summary>A placeholder of the debug panels.</summary>
public sealed class SaveDataReset : Component
{
    protected override void OnStart() { }

    protected override void OnFrame() { }
}

/// <summary>A save button of the debug panels that does nothing yet.</summary>
public sealed class UISaveGame : Component
{
    public void SaveGame() { }
}
