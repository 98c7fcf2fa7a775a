using Quorlin.Engine;
using Quorlin.Services.Web;

namespace Harnwick.Utilities;

public enum MessageType { Verbose = 0, Warning = 1, Error = 2 }

/// <summary>Answers whether the internet can be reached: the ping address, then a second one before saying no.</summary>
public sealed class ConnectivityManager : Component
{
    // The second address is fixed so that a bad setting cannot leave both wrong.
    const string SecondAddress = ConnectivityCheck.FallbackAddress;
    static readonly RunLocal<ConnectivityManager?> s_instance = new();
    static readonly RunLocal<Action<bool, string>> s_change = new(() => delegate { });

    public bool printDebugMessages;
    public string pingUrl = ConnectivityCheck.PingAddress;
    public bool isConnectedDebugToggle = true;
    Routine? connectionTestCoroutine;
    Task<WebAnswer>? webRequest;

    public static ConnectivityManager? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    public bool IsTestingConnectivity { get; private set; }

    public event Action<bool, string> OnConnectivityChange { add => s_change.Value += value; remove => s_change.Value = (s_change.Value - value)!; }

    /// <summary>The checker of this run, made and kept across scenes on first use.</summary>
    public static ConnectivityManager Ensure() => KeptSingleton.Get(s_instance, "ConnectivityManager");

    protected override void OnCreate() => KeptSingleton.Claim(s_instance, this);

    static IConnectivityCheck Check => Run.Current.Host.Services.Get<IConnectivityCheck>();

    public void AddConnectivityListener(Action<bool, string> onConnectionStatusChange) => OnConnectivityChange += onConnectionStatusChange;

    public void RemoveConnectivityListener(Action<bool, string> onConnectionStatusChange) => OnConnectivityChange -= onConnectionStatusChange;

    /// <summary>A routine for the caller to run; it calls back exactly once, on the main thread.</summary>
    public IEnumerator<object?> TestConnection(Action<bool> isConnected)
    {
        PrintDebugMessage("TestConnection", MessageType.Warning);
        if (string.IsNullOrEmpty(pingUrl))
        {
            isConnected(false);
            PrintDebugMessage("Ping URL in Connectivity Manager ( Inspector ) is missing", MessageType.Error);
            yield break;
        }
        var request = webRequest = Check.FetchAsync(pingUrl);
        yield return Wait.For(request);
        if (Answered(request))
        {
            isConnected(isConnectedDebugToggle);
            yield break;
        }
        StartRoutine(TestConnectionOtherURL(result =>
        {
            isConnected(result);
            PrintDebugMessage("Connection Error::" + ErrorOf(webRequest), MessageType.Warning);
        }));
    }

    public IEnumerator<object?> TestConnectionOtherURL(Action<bool> Connected)
    {
        PrintDebugMessage("TestConnectionOtherURL", MessageType.Warning);
        var request = webRequest = Check.FetchAsync(SecondAddress);
        yield return Wait.For(request);
        if (Answered(request))
        {
            Connected(isConnectedDebugToggle);
            yield break;
        }
        Connected(false);
        PrintDebugMessage("Connection Error::" + ErrorOf(request), MessageType.Warning);
    }

    // The check turns every outcome into an answer, so a finished request is read without waiting.
    static bool Answered(Task<WebAnswer> request) => request.IsCompletedSuccessfully && request.GetAwaiter().GetResult().Succeeded;

    static string ErrorOf(Task<WebAnswer>? request) =>
        request is null ? "" : request.IsFaulted ? request.Exception!.GetBaseException().Message : request.IsCompletedSuccessfully ? request.GetAwaiter().GetResult().Error : "";

    public void StopConnectionCheck()
    {
        if (connectionTestCoroutine is null)
        {
            PrintDebugMessage("No active Connection check!", MessageType.Warning);
            return;
        }
        StopRoutine(connectionTestCoroutine);
        connectionTestCoroutine = null;
        IsTestingConnectivity = false;
    }

    void PrintDebugMessage(string msg, MessageType msgType)
    {
        if (!printDebugMessages) return;
        var line = "ConnectivityManager:: " + msg;
        switch (msgType)
        {
            case MessageType.Warning: Log.Warning(line); break;
            case MessageType.Error: Log.Error(line); break;
            default: Log.Info(line); break;
        }
    }
}
