using System.Collections.Concurrent;

namespace Quorlin.Importer;

public enum Severity { Warning, Error, Note }

/// <summary>One finding of the content build, printed so that editors and MSBuild can jump to it.</summary>
/// <remarks>A line of 0 means the whole file.</remarks>
public sealed record Diagnostic(string Path, int Line, Severity Severity, string Code, string Message)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{Path}({Line})" : Path;
        return $"{where}: {Severity switch { Severity.Error => "error", Severity.Note => "note", _ => "warning" }} {Code}: {Message}";
    }
}

/// <summary>The findings of one build, gathered from any thread and reported in a stable order.</summary>
public sealed class Diagnostics
{
    readonly ConcurrentBag<Diagnostic> _all = [];

    public void Error(string path, int line, string code, string message) => _all.Add(new(path, line, Severity.Error, code, message));

    public void Warning(string path, int line, string code, string message) => _all.Add(new(path, line, Severity.Warning, code, message));

    public void Note(string path, int line, string code, string message) => _all.Add(new(path, line, Severity.Note, code, message));

    public bool HasErrors => _all.Any(d => d.Severity == Severity.Error);

    public int ErrorCount => _all.Count(d => d.Severity == Severity.Error);

    public void Add(Diagnostic diagnostic) => _all.Add(diagnostic);

    public bool HasErrorsIn(string path) => _all.Any(d => d.Severity == Severity.Error && d.Path == path);

    /// <summary>Every finding once, in file and line order: the same words at the same line say nothing more the second time.</summary>
    public IReadOnlyList<Diagnostic> Sorted() =>
        [.. _all.Distinct().OrderBy(d => d.Path, StringComparer.Ordinal).ThenBy(d => d.Line).ThenBy(d => d.Code, StringComparer.Ordinal).ThenBy(d => d.Message, StringComparer.Ordinal)];
}
