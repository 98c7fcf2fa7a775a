using Quorlin.Engine;
using Tavrin;

/// <summary>Jumps to a block when the player took a fork in a given episode.</summary>
[Tavrin.CommandInfo("Story", "Check Choice", "Jumps to a block when the player took a fork in a given episode.")]
public sealed class CheckChoiceCommand : Command
{
    // The editor's colour of the check commands, in its own 0–255 values.
    public override Color GetButtonColor() => new(245, 40, 145, 0.8f);

    public string choice = "";
    public string BlockName = "";
    public int progress;

    public void LoadData(string c, string blockName)
    {
        choice = c;
        BlockName = blockName;
    }

    public override void OnEnter()
    {
        if (CurrentStory.Record.GotFork(choice, progress)) CurrentStory.JumpTo(this, BlockName);
        else Continue();
    }

    public override string GetSummary() => $"{choice} (episode {progress}) : {BlockName}";
}

/// <summary>Sets the flowchart's flag "check" to whether a fork was taken in this episode, for a condition after it.</summary>
[Tavrin.CommandInfo("Story", "Check Menu Choice", "Sets the flag \"check\" to whether a fork was taken in this episode.")]
public sealed class CheckMenuChoiceCommand : Command
{
    // The editor's colour of the check commands, in its own 0–255 values.
    public override Color GetButtonColor() => new(245, 40, 145, 0.8f);

    const string Flag = "check";

    public string choiceID = "";

    public void LoadData(string choice) => choiceID = choice;

    public override void OnEnter()
    {
        GetFlowchart().SetBooleanVariable(Flag, CurrentStory.Record.GotFork(choiceID));
        Continue();
    }

    public override string GetSummary() => choiceID;
}

/// <summary>Jumps to a block when the hero has a given body type.</summary>
[Tavrin.CommandInfo("Story", "Check Body Type", "Jumps to a block when the hero has a given body type.")]
public sealed class CheckChoiceType : Command
{
    // The editor's colour of the check commands, in its own 0–255 values.
    public override Color GetButtonColor() => new(245, 40, 145, 0.8f);

    public int choice;
    public string BlockName = "";

    public override void OnEnter()
    {
        if (CurrentStory.Record.story.currentRace == choice) CurrentStory.JumpTo(this, BlockName);
        else Continue();
    }

    public override string GetSummary() => $"{choice} : {BlockName}";
}

/// <summary>The record of the story being played, for the branch checks.</summary>
static class CurrentStory
{
    public static PurchasedItems Record => Player.GetPurchasedItems(Story.Instance.storyID);

    /// <summary>Starts the named block and ends the checking one.</summary>
    public static void JumpTo(Command check, string blockName)
    {
        check.GetFlowchart().ExecuteBlock(blockName);
        check.StopParentBlock();
    }
}
