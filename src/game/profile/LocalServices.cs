using System.Text.Json;
using Quorlin.Engine;

/// <summary>The device-local sound switch.</summary>
public static class LocalDataManager
{
    public const string SOUND_KEY = "sound";

    /// <summary>Sound is on unless it was switched off.</summary>
    public static bool GetSoundCondition() => Preferences.GetString(SOUND_KEY) != "off";

    public static void SetSoundCondition(bool value) => Preferences.SetString(SOUND_KEY, value ? "on" : "off");
}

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

    protected override void OnCreate() => _version = version;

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

/// <summary>A simple message box with one action, kept across scenes.</summary>
public sealed class MessageListener : Component
{
    static readonly RunLocal<MessageListener?> s_instance = new();

    public SceneObject? _messageBox;
    public Label? _textComponent;
    Action? _callBack;

    public static MessageListener? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    protected override void OnCreate() => KeptSingleton.Claim(s_instance, this);

    protected override void OnStart() => Close();

    public void ShowMessage(string message, Action cb)
    {
        Open();
        if (_textComponent is not null)
        {
            _textComponent.Literal = true;
            _textComponent.Text = message;
        }
        _callBack = cb;
    }

    public void Confirm() => _callBack?.Invoke();

    public void Open() => _messageBox?.SetActive(true);

    public void Close() => _messageBox?.SetActive(false);
}

/// <summary>A dictionary that keeps its pairs as two parallel lists when stored.</summary>
public abstract class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keyData = [];
    public List<TValue> valueData = [];

    public void OnBeforeSerialize()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var (key, value) in this)
        {
            keyData.Add(key);
            valueData.Add(value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        for (var i = 0; i < Math.Min(keyData.Count, valueData.Count); i++) this[keyData[i]] = valueData[i];
    }
}

/// <summary>Writes and reads one object of a known type to a file.</summary>
public static class BinaryIO
{
    // Only the asked-for type is made from the file: a file cannot choose what gets built.
    public static void BinaryWrite<T>(string path, T objectToWrite)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        JsonSerializer.Serialize(stream, objectToWrite, JsonFields.FieldOptions);
    }

    public static T? BinaryRead<T>(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
        return JsonSerializer.Deserialize<T>(stream, JsonFields.FieldOptions);
    }
}
