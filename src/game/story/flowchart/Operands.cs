using Quorlin.Engine;

namespace Tavrin;

/// <summary>An integer operand: a variable when one is referenced, otherwise the literal.</summary>
public sealed class IntegerData
{
    public IntegerVariable? integerRef;
    public int integerVal;

    public IntegerData() { }

    public IntegerData(int value) => integerVal = value;

    public int Value
    {
        get => integerRef is null ? integerVal : integerRef.Value;
        set
        {
            if (integerRef is null) integerVal = value;
            else integerRef.Value = value;
        }
    }
}

/// <summary>A boolean operand: a variable when one is referenced, otherwise the literal.</summary>
public sealed class BooleanData
{
    public BooleanVariable? booleanRef;
    public bool booleanVal;

    public BooleanData() { }

    public BooleanData(bool value) => booleanVal = value;

    public bool Value
    {
        get => booleanRef is null ? booleanVal : booleanRef.Value;
        set
        {
            if (booleanRef is null) booleanVal = value;
            else booleanRef.Value = value;
        }
    }
}

/// <summary>A fractional operand, as a duration: a variable when one is referenced, otherwise the literal.</summary>
public sealed class FloatData
{
    public FloatVariable? floatRef;
    public float floatVal;

    public FloatData() { }

    public FloatData(float value) => floatVal = value;

    public float Value
    {
        get => floatRef is null ? floatVal : floatRef.Value;
        set
        {
            if (floatRef is null) floatVal = value;
            else floatRef.Value = value;
        }
    }
}

/// <summary>A text operand: a variable when one is referenced, otherwise the literal; never null.</summary>
public sealed class StringData
{
    public StringVariable? stringRef;
    public string? stringVal;

    public StringData() { }

    public StringData(string value) => stringVal = value;

    public string Value
    {
        get => stringRef is null ? stringVal ??= "" : stringRef.Value ?? "";
        set
        {
            if (stringRef is null) stringVal = value;
            else stringRef.Value = value;
        }
    }
}

/// <summary>A scene object operand, such as the target of a show or hide.</summary>
public sealed class GameObjectData
{
    public SceneObject? gameObjectVal;

    public SceneObject? Value
    {
        get => gameObjectVal;
        set => gameObjectVal = value;
    }
}

/// <summary>One operand of each variable kind; the variable's kind decides which is read.</summary>
public sealed class AnyVariableData
{
    public BooleanData booleanData = new();
    public IntegerData integerData = new();
    public FloatData floatData = new();
    public StringData stringData = new();
}

/// <summary>A variable and a typed operand, the shared body of set-variable and condition commands.</summary>
public sealed class AnyVariableAndDataPair
{
    public Variable? variable;
    public AnyVariableData data = new();

    /// <summary>Changes the variable by the operator; a kind that has no such operation stays as it is.</summary>
    public void SetOp(SetOperator op)
    {
        if (variable is null) return;
        variable.Apply(op, data);
        Log.Info("SetOp");
    }

    public bool Compare(CompareOperator op) => variable is not null && variable.Evaluate(op, data);

    public string GetDataDescription() => variable is null ? "" : variable.Describe(data);
}
