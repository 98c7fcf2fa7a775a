using System.Globalization;
using System.Text.Json;
using Quorlin.Engine;
using Quorlin.Services.Web;

namespace Radoreva;

/// <summary>Reads a user's web record from an answer of the web API, or says what is wrong with the answer.</summary>
public static class UserRecords
{
    public const string ErrorPrefix = "WebError";

    /// <summary>The user's record, or null with the message to show: a failed, empty or garbled answer, no record, or the API's own error.</summary>
    public static UserData? Read(WebAnswer answer, out string problem)
    {
        problem = "";
        UserData[] records;
        try
        {
            records = string.IsNullOrWhiteSpace(answer.Body) ? [] : JsonHelper.FromJson<UserData>(answer.Body);
        }
        catch (JsonException)
        {
            records = [];
        }
        if (records.FirstOrDefault() is not { } record)
        {
            // What the network said is for the log; the player is told in words of the game.
            if (!answer.Succeeded) Log.Warning("Web API: " + answer.Error);
            var why = Localization.GetOrKey(answer.Status == 0 && !answer.Succeeded ? "WebNoAnswer" : "WebGarbled");
            problem = Localization.GetOrKey(ErrorPrefix) + why;
            return null;
        }
        if (!string.IsNullOrEmpty(record.error))
        {
            problem = Localization.GetOrKey(ErrorPrefix) + record.error + "\n" + record.message;
            return null;
        }
        return record;
    }

    /// <summary>The address of a user's record: the path, then the user id, escaped.</summary>
    public static string Address(string path) => path + Uri.EscapeDataString(UserID.GetUserID());
}

/// <summary>The web screens' first scene: fetches the user's web record, greets them, and moves on.</summary>
public sealed class GameDataLoader : Component
{
    // Long enough to read the greeting before the next scene covers it.
    const float GreetingSeconds = 1.5f;
    const int NextScene = 1;
    const int FirstScene = 0;

    public LoadingEnviroment? _enviroment;
    public string _uri = "/user/read/one.php?uid=";

    protected override void OnStart()
    {
        _enviroment?.SetDayTime();
        StartRoutine(Load());
    }

    IEnumerator<object?> Load()
    {
        _enviroment?.SetInfo(Localization.GetOrKey("WebConnecting"));
        var found = false;
        yield return StartRoutine(ReadUser(() => found = true));
        if (!found) yield break;
        _enviroment?.SayHello();
        yield return Wait.Seconds(GreetingSeconds);
        Open(NextScene);
    }

    IEnumerator<object?> ReadUser(Action found)
    {
        _enviroment?.SetInfo(Localization.GetOrKey("WebReading"));
        WebAnswer? answer = null;
        yield return StartRoutine(ServerRequestManager.GetAnswer(UserRecords.Address(_uri), a => answer = a));
        if (UserRecords.Read(answer!, out var problem) is not { } record)
        {
            Log.Warning("Web record not read: " + problem);
            _enviroment?.ShowMessage(problem, () => Open(FirstScene));
            yield break;
        }
        OnlineDataManager.UserInfo = record;
        _enviroment?.SetInfo(Localization.GetOrKey("WebRead"));
        found();
    }

    static void Open(int sceneIndex)
    {
        if (SceneTransitionManager.Instance is { } transition) transition.LoadSceneAsync(sceneIndex);
        else SceneManager.LoadSceneAsync(sceneIndex);
    }
}

/// <summary>Fetches the user's web record again, without status texts; nothing starts it.</summary>
public sealed class GameDataRequester : Component
{
    public string _readOne = "/user/read/one.php?uid=";

    IEnumerator<object?> ReadUser()
    {
        WebAnswer? answer = null;
        yield return StartRoutine(ServerRequestManager.GetAnswer(UserRecords.Address(_readOne), a => answer = a));
        if (UserRecords.Read(answer!, out var problem) is { } record) OnlineDataManager.UserInfo = record;
        else MessageListener.Instance?.ShowMessage(problem, () => MessageListener.Instance?.Close());
    }

    /// <summary>Reads the record again now.</summary>
    public void Request() => StartRoutine(ReadUser());
}

/// <summary>Part of the day, for the greeting.</summary>
public enum DayTime { morning = 0, day = 1, evening = 2 }

/// <summary>The loader's status line: what it is doing, then a greeting by the time of day.</summary>
public sealed class LoadingEnviroment : Component
{
    const int DayStarts = 8;
    const int EveningStarts = 16;

    public Label? _textComponent;
    public DayTime _time;

    public void SetDayTime() => _time = TimeOfDay(Clock.Now.Hour);

    public static DayTime TimeOfDay(int hour) => hour < DayStarts ? DayTime.morning : hour < EveningStarts ? DayTime.day : DayTime.evening;

    public void SayHello()
    {
        var greeting = _time switch
        {
            DayTime.morning or DayTime.day => Localization.GetOrKey("WebHello"),
            DayTime.evening => Localization.GetOrKey("WebEvening"),
            _ => "",
        };
        SetInfo(greeting + OnlineDataManager.UserInfo?.name + "!");
    }

    public void SetInfo(string s)
    {
        if (_textComponent is null) return;
        // A name comes from the server and is shown exactly as it is.
        _textComponent.Literal = true;
        _textComponent.Text = s;
    }

    public void ShowMessage(string msg, Action callBack) => MessageListener.Instance?.ShowMessage(msg, callBack);
}

/// <summary>Counts down to the next ad by the server's clock: two hours after the last one watched.</summary>
public sealed class AdTimer : Component
{
    static readonly TimeSpan Cooldown = TimeSpan.FromHours(2);

    public Label? _textComponent;
    public DateTime _lastTime;
    public DateTime _currentTime;

    protected override void OnStart()
    {
        ShowWatch();
        StartRoutine(ServerTime());
    }

    public void Reload()
    {
        StopAllRoutines();
        StartRoutine(ServerTime());
    }

    IEnumerator<object?> ServerTime()
    {
        var text = "";
        yield return StartRoutine(ServerRequestManager.GetRequest("/timer.php", t => text = t));
        // Without the server's time or the last watch there is nothing to count down from: an ad is offered.
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out _currentTime)
            || !DateTime.TryParse(OnlineDataManager.UserInfo?.last_watch, CultureInfo.CurrentCulture, DateTimeStyles.None, out _lastTime))
        {
            ShowWatch();
            yield break;
        }
        var interval = _currentTime - _lastTime;
        if (interval <= Cooldown) yield return StartRoutine(Countdown(interval));
    }

    IEnumerator<object?> Countdown(TimeSpan interval)
    {
        var remaining = Cooldown - interval;
        while (remaining > TimeSpan.Zero)
        {
            remaining -= TimeSpan.FromSeconds(1);
            if (_textComponent is not null) _textComponent.Text = Player.SpanText(remaining);
            yield return Wait.Seconds(1);
        }
        ShowWatch();
    }

    void ShowWatch()
    {
        if (_textComponent is not null) _textComponent.Text = Localization.GetOrKey("Watch");
    }
}

/// <summary>Which of the web record's currencies a label shows.</summary>
public enum CurrencyTypeEnum { Hearts = 0, Diamonds = 1 }

/// <summary>Shows the hearts or diamonds of the user's web record; "-" until it is read.</summary>
public sealed class CurrencyView : Component
{
    public CurrencyTypeEnum _currencyType;
    public Label? _textComponent;

    protected override void OnStart()
    {
        if (_textComponent is null) return;
        var user = OnlineDataManager.UserInfo;
        _textComponent.Literal = true;
        _textComponent.Text = _currencyType switch
        {
            CurrencyTypeEnum.Hearts => user?.hearts,
            CurrencyTypeEnum.Diamonds => user?.diamonds,
            _ => null,
        } ?? "-";
    }
}

/// <summary>An animated on/off switch for the sound or the notices.</summary>
public sealed class Toggle : Component
{
    public enum Type { Sound = 0, Notifications = 1 }

    public Type _toggleType;
    public Animator? _controller;
    public string _onIdleTrigger = "OnIdle";
    public string _offIdleTrigger = "OffIdle";
    public string _switchTrigger = "Switch";
    public bool _value;

    protected override void OnStart()
    {
        if (_toggleType == Type.Sound) _value = LocalDataManager.GetSoundCondition();
        _controller?.SetTrigger(_value ? _onIdleTrigger : _offIdleTrigger);
    }

    public void Switch()
    {
        _value = !_value;
        if (_toggleType == Type.Sound)
        {
            LocalDataManager.SetSoundCondition(_value);
            Quorlin.Game.Audio.AudioHub.Instance?.SetVolume(_value);
        }
        _controller?.SetTrigger(_switchTrigger);
    }
}
