namespace Quorlin.Engine;

/// <summary>An asset named by key in authored data, loaded from the current run's content when it is needed.</summary>
public sealed record AssetReference(string Key)
{
    public bool IsSet => !string.IsNullOrEmpty(Key);

    public Task<T> LoadAsync<T>() => Current.LoadAsync<T>(Key);

    public ContentDownload DownloadDependenciesAsync() => Current.DownloadDependenciesAsync(Key);

    static Content Current =>
        Run.Current.Host.Content ?? throw new InvalidOperationException("This run has no content; give RunHost.Content to the run.");

    public override string ToString() => Key;
}
