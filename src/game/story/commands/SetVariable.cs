using Quorlin.Engine;

namespace Tavrin;

/// <summary>Changes a story variable and keeps its new value in the story's saved variables.</summary>
public class SetVariable : Command
{
    static readonly RunLocal<IVariableNotices?> s_notices = new();

    public AnyVariableAndDataPair anyVar = new();
    public SetOperator setOperator;
    public bool showNotification;

    /// <summary>Shows the stat notices of a changed variable; without one the command continues at once.</summary>
    public static IVariableNotices? Notices { get => s_notices.Value; set => s_notices.Value = value; }

    public virtual SetOperator _SetOperator => setOperator;

    /// <summary>The importer's filler: an integer stat changed by a whole number.</summary>
    public void LoadData(SetOperator set, Variable var, int quant)
    {
        anyVar.variable = var;
        setOperator = set;
        anyVar.data.integerData.Value = quant;
        Log.Info("HIDDENSTAT " + var.Key);
    }

    public override void OnEnter()
    {
        try
        {
            DoSetOperation();
            if (anyVar.variable is not { } variable)
            {
                Continue();
                return;
            }
            // Saved by name into the bound story; the value reaches the database with the next save.
            SerializedVariable.SetValue(variable.Key, variable.ToString(), variable.TypeName, null);
            Log.Info(variable.Key);
            if (Notices is { } notices) notices.Show(this, Continue);
            else Continue();
        }
        catch (Exception e)
        {
            Log.Error("SetVariable error " + e.Message);
            Continue();
        }
    }

    public virtual void DoSetOperation() => anyVar.SetOp(setOperator);

    public override bool HasReference(Variable variable) => anyVar.variable == variable;

    public override string GetSummary() => anyVar.variable is null ? "Error: Variable not selected" : $"{anyVar.variable.Key} {setOperator} {anyVar.GetDataDescription()}";
}

/// <summary>What shows the player that a story variable changed; it calls back once the notice may be left behind.</summary>
public interface IVariableNotices
{
    void Show(SetVariable command, Action onComplete);
}
