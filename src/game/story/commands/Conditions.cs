using Quorlin.Engine;

namespace Tavrin;

/// <summary>Whether any one condition of a list must hold, or all of them.</summary>
public enum AnyOrAll { AnyOf_OR = 0, AllOf_AND = 1 }

/// <summary>One test of a condition command: its variable, compared with its operand.</summary>
public sealed class ConditionExpression
{
    public CompareOperator compareOperator;
    public AnyVariableAndDataPair anyVar = new();

    public ConditionExpression() { }

    public ConditionExpression(CompareOperator op, AnyVariableAndDataPair pair)
    {
        compareOperator = op;
        anyVar = pair;
    }
}

/// <summary>The shared body of the if / else-if / else / end family: branching by indent level.</summary>
public abstract class Condition : Command
{
    public End? endCommand;

    /// <summary>The result of the last evaluation; an else looks at it to learn whether a branch was taken.</summary>
    public bool LastResult { get; protected set; }

    /// <summary>Whether the end of this condition leads back to it.</summary>
    protected virtual bool IsLooping => false;

    public override bool OpenBlock() => true;

    public override void OnEnter()
    {
        if (ParentBlock is null)
        {
            Continue();
            return;
        }
        if (IsLooping && FindMatchingEnd() is null)
        {
            Log.Error(GetLocationIdentifier() + " is looping but has no matching End command");
            Continue();
            return;
        }
        if (!HasNeededProperties())
        {
            Log.Error(GetLocationIdentifier() + " cannot run due to missing required properties");
            Continue();
            return;
        }
        PreEvaluate();
    }

    protected virtual bool HasNeededProperties() => true;

    protected virtual void PreEvaluate() => EvaluateAndContinue();

    protected abstract bool EvaluateCondition();

    protected void EvaluateAndContinue()
    {
        LastResult = EvaluateCondition();
        if (LastResult) Continue();
        else MoveToNextOption();
    }

    /// <summary>On to the next else-if or else of this level, or past the end.</summary>
    protected void MoveToNextOption()
    {
        var commands = ParentBlock!.CommandList;
        for (var i = CommandIndex + 1; i < commands.Count; i++)
        {
            var next = commands[i];
            if (next.IndentLevel < IndentLevel) break;
            if (next.IndentLevel != IndentLevel) continue;
            if (next is ElseIf or Else)
            {
                Continue(i);
                return;
            }
            if (next is End)
            {
                Continue(i + 1);
                return;
            }
        }
        MissingEnd();
    }

    /// <summary>Past the end of this condition, as after a branch that was taken.</summary>
    protected void MoveToEnd()
    {
        if (FindMatchingEnd() is { } end) Continue(end.CommandIndex + 1);
        else MissingEnd();
    }

    void MissingEnd()
    {
        Log.Warning("Condition wants to move to end but no End command found, stopping block. " + GetLocationIdentifier());
        StopParentBlock();
    }

    protected End? FindMatchingEnd()
    {
        if (endCommand is { } known && known.ParentBlock == ParentBlock) return known;
        var commands = ParentBlock?.CommandList;
        if (commands is null) return null;
        for (var i = CommandIndex + 1; i < commands.Count; i++)
        {
            if (commands[i].IndentLevel < IndentLevel) break;
            if (commands[i] is End end && end.IndentLevel == IndentLevel) return endCommand = end;
        }
        return null;
    }

    /// <summary>Whether the block came here because the condition before it, on this level, failed.</summary>
    protected bool ArrivedFromFailedOption() =>
        ParentBlock!.GetPreviousActiveCommand() is Condition { LastResult: false } previous && previous.IndentLevel == IndentLevel;
}

/// <summary>A condition on story variables, combined by any or all.</summary>
public abstract class VariableCondition : Condition
{
    public AnyOrAll anyOrAllConditions;
    public List<ConditionExpression> conditions = [];

    protected override bool HasNeededProperties() => conditions.Count > 0 && conditions.All(c => c.anyVar.variable is not null);

    protected override bool EvaluateCondition() => anyOrAllConditions == AnyOrAll.AllOf_AND
        ? conditions.All(c => c.anyVar.Compare(c.compareOperator))
        : conditions.Any(c => c.anyVar.Compare(c.compareOperator));

    /// <summary>Adds one test; the importer calls this once per condition it reads.</summary>
    public void LoadData(AnyVariableAndDataPair var, CompareOperator op) => conditions.Add(new ConditionExpression(op, var));

    public override bool HasReference(Variable variable) => conditions.Any(c => c.anyVar.variable == variable);

    public override string GetSummary() => string.Join(anyOrAllConditions == AnyOrAll.AllOf_AND ? " and " : " or ",
        conditions.Select(c => $"{c.anyVar.variable?.Key ?? "<None>"} {c.compareOperator} {c.anyVar.GetDataDescription()}"));
}

/// <summary>Runs the commands after it when its conditions hold, else goes to the next option.</summary>
[CommandInfo("Flow", "If", "Runs the commands after it when its conditions hold.")]
public sealed class If : VariableCondition
{
}

/// <summary>A further option: tested only when the options before it failed.</summary>
[CommandInfo("Flow", "Else If", "A further option, tested only when the options before it failed.")]
public sealed class ElseIf : VariableCondition
{
    public override bool CloseBlock() => true;

    protected override void PreEvaluate()
    {
        if (ArrivedFromFailedOption()) EvaluateAndContinue();
        else MoveToEnd();
    }
}

/// <summary>The last option: taken when every option before it failed.</summary>
[CommandInfo("Flow", "Else", "The last option, taken when every option before it failed.")]
public sealed class Else : Condition
{
    public override bool CloseBlock() => true;

    protected override bool EvaluateCondition() => true;

    protected override void PreEvaluate()
    {
        if (ArrivedFromFailedOption()) EvaluateAndContinue();
        else MoveToEnd();
    }
}

/// <summary>Closes a condition; with <see cref="Loop"/> it leads back to a list position.</summary>
[CommandInfo("Flow", "End", "Closes a condition.")]
public sealed class End : Command
{
    public bool Loop;
    public int LoopBackIndex;

    public override bool CloseBlock() => true;

    public override void OnEnter()
    {
        if (Loop) Continue(LoopBackIndex);
        else Continue();
    }
}
