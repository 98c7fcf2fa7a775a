namespace Tavrin;

/// <summary>Where the authoring tools list a kind of command, under what name, and what they say it does.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CommandInfoAttribute : Attribute
{
    /// <summary>The category of a command that authors do not place themselves.</summary>
    public const string Hidden = "";

    public CommandInfoAttribute(string category, string commandName, string helpText)
    {
        Category = category;
        CommandName = commandName;
        HelpText = helpText;
    }

    public CommandInfoAttribute(string category) : this(category, "", "") { }

    public string Category { get; }
    public string CommandName { get; }
    public string HelpText { get; }
    public bool IsOffered => Category.Length > 0;

    public static CommandInfoAttribute? Of(Type command) => (CommandInfoAttribute?)GetCustomAttribute(command, typeof(CommandInfoAttribute), inherit: false);
}

/// <summary>What the authoring tools say of a field when an author points at it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>Where the authoring tools offer to make a new data asset of a type, and the file name they suggest.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute(string menuName, string fileName) : Attribute
{
    public string MenuName { get; } = menuName;
    public string FileName { get; } = fileName;
}
