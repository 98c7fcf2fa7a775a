namespace Quorlin.Game.Shell;

/// <summary>How the host asks the game to start.</summary>
public sealed record GameOptions
{
    /// <summary>The scene the game opens with; the loader, unless a tool asks for another.</summary>
    public string FirstScene { get; init; } = "loader";
    /// <summary>Shows the debug panels.</summary>
    public bool Debug { get; init; }
    /// <summary>The ad network's application key, from the settings; the local placeholder network needs none.</summary>
    public string AdKey { get; init; } = "";
}
