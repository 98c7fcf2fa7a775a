/*
 * Checks the arithmetic and comparisons that scripts apply to integer, string and boolean
 * variables. Make builds the variable and Operand the value set against it; AnyVariableAndDataPair
 * joins them, and SetOp or Compare picks the behaviour by the variable's kind. The last test
 * covers operands that point at a variable instead of holding a value.
 */
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class VariableTests
{
    /// <summary>
    /// Any kind but "int" and "string" becomes a boolean, so a misspelt kind fails in bool.Parse
    /// unless its value happens to parse.
    /// </summary>
    static Variable Make(string kind, string value) => kind switch
    {
        "int" => new IntegerVariable { Key = "v", Value = int.Parse(value) },
        "string" => new StringVariable { Key = "v", Value = value },
        _ => new BooleanVariable { Key = "v", Value = bool.Parse(value) },
    };

    /// <summary>
    /// Fills just the data field that matches the kind; the pair must read the same field for its
    /// variable.
    /// </summary>
    static AnyVariableData Operand(string kind, string value) => kind switch
    {
        "int" => new AnyVariableData { integerData = new(int.Parse(value)) },
        "string" => new AnyVariableData { stringData = new(value) },
        _ => new AnyVariableData { booleanData = new(bool.Parse(value)) },
    };

    /// <summary>
    /// Negate stores the negated operand, not the negated variable: 7 with operand 3 gives -3.
    /// Integer division drops the remainder, so 7 by 3 gives 2. An operator that a kind does not
    /// support leaves the value unchanged, as Multiply does for "Ily".
    /// </summary>
    [Theory]
    [InlineData("int", "7", SetOperator.Assign, "3", "3")]
    [InlineData("int", "7", SetOperator.Negate, "3", "-3")]
    [InlineData("int", "7", SetOperator.Add, "3", "10")]
    [InlineData("int", "7", SetOperator.Subtract, "3", "4")]
    [InlineData("int", "7", SetOperator.Multiply, "3", "21")]
    [InlineData("int", "7", SetOperator.Divide, "3", "2")]
    [InlineData("int", "7", SetOperator.Divide, "0", "7")]        // a bad script leaves the stat as it was
    [InlineData("string", "Ily", SetOperator.Assign, "Mira", "Mira")]
    [InlineData("string", "Ily", SetOperator.Add, "a", "Ilya")]
    [InlineData("string", "Ily", SetOperator.Multiply, "a", "Ily")]
    [InlineData("bool", "false", SetOperator.Assign, "true", "True")]
    [InlineData("bool", "false", SetOperator.Negate, "false", "True")]
    [InlineData("bool", "true", SetOperator.Add, "false", "True")]
    public void Set_operators_change_a_variable_by_its_kind(string kind, string start, SetOperator op, string operand, string expected)
    {
        using var game = Play.Start();
        var pair = new AnyVariableAndDataPair { variable = Make(kind, start), data = Operand(kind, operand) };
        pair.SetOp(op);
        // Compared as text, so booleans appear as "True", with the capital that .NET gives them.
        Assert.Equal(expected, pair.variable.ToString());
    }

    /// <summary>
    /// Text comparison respects case, and an ordering operator on booleans gives false.
    /// </summary>
    [Theory]
    [InlineData("int", "2", CompareOperator.Equals, "2", true)]
    [InlineData("int", "2", CompareOperator.NotEquals, "2", false)]
    [InlineData("int", "2", CompareOperator.LessThan, "3", true)]
    [InlineData("int", "2", CompareOperator.GreaterThan, "3", false)]
    [InlineData("int", "3", CompareOperator.LessThanOrEquals, "3", true)]
    [InlineData("int", "2", CompareOperator.GreaterThanOrEquals, "3", false)]
    [InlineData("string", "Ilya", CompareOperator.Contains, "ly", true)]
    [InlineData("string", "Ilya", CompareOperator.Equals, "ilya", false)]
    [InlineData("bool", "true", CompareOperator.Equals, "true", true)]
    [InlineData("bool", "true", CompareOperator.LessThan, "true", false)]
    public void Compare_operators_test_a_variable_by_its_kind(string kind, string value, CompareOperator op, string operand, bool expected)
    {
        var pair = new AnyVariableAndDataPair { variable = Make(kind, value), data = Operand(kind, operand) };
        Assert.Equal(expected, pair.Compare(op));
    }

    [Fact]
    public void An_operand_that_names_a_variable_reads_and_writes_through_it()
    {
        var stat = new IntegerVariable { Key = "trust", Value = 4 };
        var operand = new IntegerData { integerRef = stat, integerVal = 9 };
        Assert.Equal(4, operand.Value);
        // The write goes to the referenced variable, which becomes 6, while the operand's own 9
        // stays as it was.
        operand.Value = 6;
        Assert.Equal((6, 9), (stat.Value, operand.integerVal));
        Assert.Equal("", new StringData().Value);
    }
}
