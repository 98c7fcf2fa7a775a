using System.Globalization;
using Quorlin.Engine;
using Tavrin;

namespace Velnor;

/// <summary>What a condition of "if" tests.</summary>
public enum IfOperatorType { Hiddenstat = 1, CheckChoice = 2 }

/// <summary>One kind of condition of "if".</summary>
public interface IIfOperator
{
    int RequiredArgs { get; }

    IfOperatorType OpType { get; }

    void Process(DrunkGen gen, Block? block, string[] data);

    /// <summary>Reads a threshold written with its sign first, such as "&gt;3"; gives the comparison and the number.</summary>
    (CompareOperator Compare, int Value)? DoOperator(IntegerVariable? stat, string op)
    {
        try
        {
            if (op.Contains('>'))
            {
                var value = int.Parse(op[1..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                Operator.More(stat, value);
                return (CompareOperator.GreaterThan, value);
            }
            if (op.Contains('<'))
            {
                var value = int.Parse(op[1..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                Operator.Less(stat, value);
                return (CompareOperator.LessThan, value);
            }
            // A bare number is the least value the stat must reach.
            return (CompareOperator.GreaterThanOrEquals, int.Parse(op, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        }
        catch (FormatException)
        {
            DrunkLogger.Log("IfOperator error");
            return null;
        }
        catch (OverflowException)
        {
            DrunkLogger.Log("IfOperator error");
            return null;
        }
    }

    bool CheckRequirements(string[] args) => args.Length >= RequiredArgs;

    /// <summary>The two notes a threshold leaves in the import log.</summary>
    public readonly struct Operator(Action<string, int> action)
    {
        public readonly Action<string, int> action = action;

        public static void More(IntegerVariable? stat, int val) => DrunkLogger.Log("More");

        public static void Less(IntegerVariable? stat, int val) => DrunkLogger.Log("Less");
    }
}

/// <summary>"check": a condition on the flag "check", which a fork check sets.</summary>
public sealed class IfCheck : IIfOperator
{
    const string Flag = "check";

    public int RequiredArgs => 1;

    public IfOperatorType OpType => IfOperatorType.CheckChoice;

    public void Process(DrunkGen gen, Block? block, string[] data)
    {
        if (!((IIfOperator)this).CheckRequirements(data))
        {
            DrunkLogger.Log($"Requirement doesnt met {string.Join(",", data)}");
            gen.Problem("QA102", "\"[if=check]\" needs what to compare with: a fork's name (taken) or false");
            Conditions.Placeholder(gen, block);
            return;
        }
        DrunkLogger.Log("Process " + data[0]);
        var flag = gen.Flow is { } flowchart ? Conditions.Boolean(flowchart, Flag) : null;
        var pair = new AnyVariableAndDataPair { variable = flag };
        pair.data.booleanData.booleanVal = data[0] != "false";
        Conditions.Append(gen, block, pair, CompareOperator.Equals);
    }
}

/// <summary>"hiddenstat": a condition on a whole-number variable and a threshold.</summary>
public sealed class IfHiddenStat : IIfOperator
{
    public int RequiredArgs => 2;

    public IfOperatorType OpType => IfOperatorType.Hiddenstat;

    public void Process(DrunkGen gen, Block? block, string[] data)
    {
        if (!((IIfOperator)this).CheckRequirements(data))
        {
            DrunkLogger.Log($"Requirement doesnt met {string.Join(",", data)}");
            gen.Problem("QA102", "\"[if=hiddenstat]\" needs a variable and a threshold, as in \"[if=hiddenstat;courage;>3]\"");
            Conditions.Placeholder(gen, block);
            return;
        }
        DrunkLogger.Log("Process " + data[0]);
        var stat = gen.Flow?.GetVariable(data[0]) as IntegerVariable;
        if (stat is null) gen.Problem("QA105", $"unknown variable \"{data[0]}\"; a hidden stat is made by the first \"[hiddenstat]\" that changes it, or in episode.json");
        var pair = new AnyVariableAndDataPair { variable = stat };
        var threshold = ((IIfOperator)this).DoOperator(stat, data[1]);
        if (threshold is null) gen.Problem("QA102", $"the threshold of \"[if=hiddenstat]\" must be a whole number after > or <, not \"{data[1]}\"");
        pair.data.integerData.integerVal = threshold?.Value ?? 0;
        Conditions.Append(gen, block, pair, threshold?.Compare ?? CompareOperator.GreaterThanOrEquals);
    }
}

/// <summary>What the condition keywords share.</summary>
public static class Conditions
{
    public static void Append(DrunkGen gen, Block? block, AnyVariableAndDataPair pair, CompareOperator compare)
    {
        var condition = new If();
        condition.LoadData(pair, compare);
        Importer.Append(gen, block, condition);
    }

    /// <summary>A condition that holds nothing, where a broken "if" stood, so that its "endif" is not told of as well.</summary>
    public static void Placeholder(DrunkGen gen, Block? block) => Append(gen, block, new AnyVariableAndDataPair(), CompareOperator.Equals);

    /// <summary>The whole-number variable of that key; made with value 0 when the flowchart has none, and none when the key holds another kind.</summary>
    public static IntegerVariable? Integer(Flowchart flowchart, string key, bool create)
    {
        var found = flowchart.GetVariable(key);
        if (found is null && create)
        {
            var made = new IntegerVariable { Key = key, Value = 0 };
            flowchart.variables.Add(made);
            return made;
        }
        return found as IntegerVariable;
    }

    public static BooleanVariable? Boolean(Flowchart flowchart, string key)
    {
        var found = flowchart.GetVariable(key);
        if (found is not null) return found as BooleanVariable;
        var made = new BooleanVariable { Key = key };
        flowchart.variables.Add(made);
        return made;
    }
}
