namespace Tavrin;

/// <summary>A named place in a block that a call can start at; the block steps over it.</summary>
[CommandInfo("Flow", "Label", "A named place in a block that a call can start at.")]
public sealed class Label : Command
{
    public string key = "";

    public override string GetSummary() => key;
}

/// <summary>An author's note between commands; the block steps over it.</summary>
[CommandInfo("Flow", "Comment", "An author's note between commands; the story steps over it.")]
public sealed class Comment : Command
{
    public string commenterName = "";
    public string commentText = "";

    public override string GetSummary() => string.IsNullOrEmpty(commenterName) ? commentText : commenterName + ": " + commentText;
}
