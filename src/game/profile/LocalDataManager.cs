using Quorlin.Engine;

/// <summary>The device-local sound switch.</summary>
public static class LocalDataManager
{
    public const string SOUND_KEY = "sound";

    /// <summary>Sound is on unless it was switched off.</summary>
    public static bool GetSoundCondition() => Preferences.GetString(SOUND_KEY) != "off";

    public static void SetSoundCondition(bool value) => Preferences.SetString(SOUND_KEY, value ? "on" : "off");
}
