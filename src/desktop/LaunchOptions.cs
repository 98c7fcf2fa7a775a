namespace Quorlin.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataFolder { get; init; }
    public string? Size { get; init; }
    public string Graphics { get; init; } = "auto";
    public string? FirstScene { get; init; }
    public bool Debug { get; init; }
    public bool Verbose { get; init; }
}

/// <summary>A problem the player can fix, told in one line, ending the program with a code.</summary>
public sealed class LaunchException(string message, int exitCode = 1) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
