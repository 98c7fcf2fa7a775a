namespace Quorlin.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    string UniqueIdentifier { get; }
    string AppVersion { get; }
    /// <summary>The region's English name, as "Russia" or "United Kingdom".</summary>
    string Region { get; }
    string Platform { get; }
    string Clipboard { get; set; }
    void OpenUrl(string url);
    void Vibrate();
    void Quit();
}

/// <summary>A device with no window: a fixed identifier, an in-memory clipboard, and a record of what was asked.</summary>
public sealed class HeadlessDevice : IDevice
{
    readonly List<string> _opened = [];

    public string UniqueIdentifier { get; init; } = "headless-device";
    public string AppVersion { get; init; } = "1.0.0";
    public string Region { get; set; } = "United Kingdom";
    public string Platform { get; init; } = "Desktop";
    public string Clipboard { get; set; } = "";
    public IReadOnlyList<string> OpenedUrls => _opened;
    public int Vibrations { get; private set; }
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => _opened.Add(url);
    public void Vibrate() => Vibrations++;
    public void Quit() => QuitRequested = true;
}

/// <summary>The device of the current run.</summary>
public static class Device
{
    static IDevice D => Run.Current.Host.Device;

    public static string UniqueIdentifier => D.UniqueIdentifier;
    public static string AppVersion => D.AppVersion;
    public static string Region => D.Region;
    public static string Platform => D.Platform;

    public static string Clipboard
    {
        get => D.Clipboard;
        set => D.Clipboard = value;
    }

    public static void OpenUrl(string url) => D.OpenUrl(url);
    public static void Vibrate() => D.Vibrate();

    /// <summary>Leaves the game as the player would, once this frame is over.</summary>
    public static void Quit()
    {
        Run.Current.QuitRequested = true;
        D.Quit();
    }
}

/// <summary>The outside services a host hands the game, by their interface.</summary>
public sealed class Services
{
    readonly Dictionary<Type, object> _byType = [];

    public Services Add<T>(T service) where T : class
    {
        _byType[typeof(T)] = service;
        return this;
    }

    public T? Find<T>() where T : class => _byType.GetValueOrDefault(typeof(T)) as T;

    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was given to this run.");
}
