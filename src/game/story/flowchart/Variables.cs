using System.Globalization;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>How a set-variable command changes a variable with its operand.</summary>
public enum SetOperator { Assign = 0, Negate = 1, Add = 2, Subtract = 3, Multiply = 4, Divide = 5 }

/// <summary>How a condition compares a variable with its operand.</summary>
public enum CompareOperator { Equals = 0, NotEquals = 1, LessThan = 2, GreaterThan = 3, LessThanOrEquals = 4, GreaterThanOrEquals = 5, Contains = 6 }

/// <summary>A named story variable of a flowchart; its text form is its value.</summary>
/// <remarks>The full type name is stored with saved variables, so the classes keep their names.</remarks>
public abstract class Variable
{
    /// <summary>The arithmetic both number kinds share; a divisor of zero is the caller's to refuse.</summary>
    protected static bool Arithmetic<T>(SetOperator op, ref T value, T operand) where T : System.Numerics.INumber<T>
    {
        switch (op)
        {
            case SetOperator.Assign: value = operand; return true;
            case SetOperator.Negate: value = -operand; return true;
            case SetOperator.Add: value += operand; return true;
            case SetOperator.Subtract: value -= operand; return true;
            case SetOperator.Multiply: value *= operand; return true;
            case SetOperator.Divide: value /= operand; return true;
            default: return false;
        }
    }

    public string Key = "";

    /// <summary>The name saved beside the value, as "Tavrin.IntegerVariable".</summary>
    public string TypeName => GetType().FullName!;

    /// <summary>Applies an operator with the operand of this kind; false when the kind has no such operation.</summary>
    public abstract bool Apply(SetOperator op, AnyVariableData data);

    public abstract bool Evaluate(CompareOperator op, AnyVariableData data);

    /// <summary>The operand of this kind, as text.</summary>
    public abstract string Describe(AnyVariableData data);

    internal static bool Ordered<T>(CompareOperator op, T left, T right) where T : IComparable<T>
    {
        var order = left.CompareTo(right);
        return op switch
        {
            CompareOperator.Equals => order == 0,
            CompareOperator.NotEquals => order != 0,
            CompareOperator.LessThan => order < 0,
            CompareOperator.GreaterThan => order > 0,
            CompareOperator.LessThanOrEquals => order <= 0,
            CompareOperator.GreaterThanOrEquals => order >= 0,
            _ => false,
        };
    }
}

/// <summary>A variable holding a whole number: counters and stats.</summary>
public sealed class IntegerVariable : Variable
{
    public int Value;

    public override bool Apply(SetOperator op, AnyVariableData data)
    {
        var operand = data.integerData.Value;
        // A zero from a bad script must not end the episode; the stat just stays.
        if (op == SetOperator.Divide && operand == 0)
        {
            Log.Warning("Variable " + Key + " cannot be divided by zero");
            return false;
        }
        return Arithmetic(op, ref Value, operand);
    }

    public override bool Evaluate(CompareOperator op, AnyVariableData data) => Ordered(op, Value, data.integerData.Value);

    public override string Describe(AnyVariableData data) => data.integerData.Value.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A variable holding a fraction; kept for timed operands.</summary>
public sealed class FloatVariable : Variable
{
    public float Value;

    public override bool Apply(SetOperator op, AnyVariableData data)
    {
        var operand = data.floatData.Value;
        return (op != SetOperator.Divide || operand != 0) && Arithmetic(op, ref Value, operand);
    }

    public override bool Evaluate(CompareOperator op, AnyVariableData data) => Ordered(op, Value, data.floatData.Value);

    public override string Describe(AnyVariableData data) => data.floatData.Value.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A variable holding text: names and remembered choices.</summary>
public sealed class StringVariable : Variable
{
    public string? Value;

    public override bool Apply(SetOperator op, AnyVariableData data)
    {
        switch (op)
        {
            case SetOperator.Assign: Value = data.stringData.Value; return true;
            case SetOperator.Add: Value += data.stringData.Value; return true;
            default: return false;
        }
    }

    public override bool Evaluate(CompareOperator op, AnyVariableData data)
    {
        var left = Value ?? "";
        var right = data.stringData.Value;
        return op == CompareOperator.Contains ? left.Contains(right, StringComparison.Ordinal) : Ordered(op, string.CompareOrdinal(left, right), 0);
    }

    public override string Describe(AnyVariableData data) => data.stringData.Value;

    public override string ToString() => Value ?? "";
}

/// <summary>A variable holding a flag.</summary>
public sealed class BooleanVariable : Variable
{
    public bool Value;

    public override bool Apply(SetOperator op, AnyVariableData data)
    {
        switch (op)
        {
            case SetOperator.Assign: Value = data.booleanData.Value; return true;
            case SetOperator.Negate: Value = !data.booleanData.Value; return true;
            default: return false;
        }
    }

    public override bool Evaluate(CompareOperator op, AnyVariableData data) => op switch
    {
        CompareOperator.Equals => Value == data.booleanData.Value,
        CompareOperator.NotEquals => Value != data.booleanData.Value,
        _ => false,
    };

    public override string Describe(AnyVariableData data) => data.booleanData.Value ? "true" : "false";

    // Saved variables are parsed back case-insensitively, so the plain .NET spelling is fine.
    public override string ToString() => Value.ToString();
}
