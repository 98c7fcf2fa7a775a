namespace Quorlin.Engine;

/// <summary>An asset or bundle that cannot be had, with the key it was asked for and what went wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(string message, Exception inner) : base(message, inner) { }
}
