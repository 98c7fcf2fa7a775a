using Quorlin.Engine;
using Tavrin;

/// <summary>Jumps to a block when the player took a fork in a given episode.</summary>
public sealed class CheckChoiceCommand : Command
{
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
public sealed class CheckMenuChoiceCommand : Command
{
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
public sealed class CheckChoiceType : Command
{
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
