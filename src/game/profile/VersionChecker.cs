/*
 * Compares the version text set on a component with Device.AppVersion, and on creation publishes
 * that text to one shared slot, which the static GetVersion reads.
 */
using Quorlin.Engine;

/// <summary>Carries the app version that a downloaded object expects, for the version gate.</summary>
public sealed class VersionChecker : Component
{
    static readonly RunLocal<string?> s_version = new();

    public string version = "";

    static string? _version
    {
        get => s_version.Value;
        set => s_version.Value = value;
    }

    /// <summary>
    /// Each component created overwrites the slot, so GetVersion reports the latest one.
    /// </summary>
    protected override void OnCreate() => _version = version;

    /// <summary>
    /// Falls back to the app's own version while the slot is null or empty.
    /// </summary>
    public static string GetVersion() => string.IsNullOrEmpty(_version) ? Device.AppVersion : _version!;

    public bool Check
    {
        get
        {
            Log.Info("APP VER: " + Device.AppVersion + " SERVER DATA VER: " + version);
            return Device.AppVersion == version;
        }
    }
}
