namespace Tavrin;

/// <summary>Sends the following lines to another say dialog, and tells the portrait stage who spoke last.</summary>
[CommandInfo("Narrative", "Set Say Dialog", "Sends the following lines to another say dialog.")]
public sealed class SetSayDialog : Command
{
    public SayDialog? sayDialog;
    public Character? character;

    public override void OnEnter()
    {
        if (sayDialog is not null)
        {
            SayDialog.ActiveSayDialog = sayDialog;
            SayStage.Current?.SetPreviousDialog(sayDialog);
        }
        if (character is not null) SayStage.Current?.SetLastCharacter(character);
        Continue();
    }

    public override string GetSummary() => sayDialog is null ? "<None>" : sayDialog.Object.Name;
}
