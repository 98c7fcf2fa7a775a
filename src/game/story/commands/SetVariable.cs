using Quorlin.Engine;

namespace Tavrin;

/// <summary>Changes a story variable and keeps its new value in the story's saved variables.</summary>
[CommandInfo("Variables", "Set Variable", "Changes a story variable; a stat with an alias shows the player a notice.")]
public class SetVariable : Command
{
    static readonly RunLocal<IVariableNotices?> s_notices = new();

    public AnyVariableAndDataPair anyVar = new();
    public SetOperator setOperator;
    public bool showNotification;
    // The story database whose aliases give a changed stat its notice; looked up once, when first needed.
    internal StoryDB? _storyDB;

    // Older scenes kept the variable and an operand of each kind on the command itself; loading moves them into anyVar.
    public Variable? variable;
    public BooleanData? booleanData;
    public IntegerData? integerData;
    public FloatData? floatData;
    public StringData? stringData;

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
            _storyDB ??= SceneObject.FindWithTag(StoryDB.Tag)?.GetComponent<StoryDB>();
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

    public virtual void OnBeforeSerialize() { }

    /// <summary>Moves an older scene's variable and operands into the pair; the flowchart calls it before it binds its variables.</summary>
    public virtual void OnAfterDeserialize()
    {
        if (variable is null) return;
        anyVar.variable = variable;
        if (booleanData is not null) anyVar.data.booleanData = booleanData;
        if (integerData is not null) anyVar.data.integerData = integerData;
        if (floatData is not null) anyVar.data.floatData = floatData;
        if (stringData is not null) anyVar.data.stringData = stringData;
        (variable, booleanData, integerData, floatData, stringData) = (null, null, null, null, null);
    }

    public override bool HasReference(Variable variable) => anyVar.variable == variable;

    public override string GetSummary() => anyVar.variable is null ? "Error: Variable not selected" : $"{anyVar.variable.Key} {setOperator} {anyVar.GetDataDescription()}";
}

/// <summary>What shows the player that a story variable changed; it calls back once the notice may be left behind.</summary>
public interface IVariableNotices
{
    void Show(SetVariable command, Action onComplete);
}
