/*
 * Turns the database's connected readings into shared state, a retry count and events;
 * UserDisconnectUI answers the failure event by calling GoOnline.
 */
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Services.Database;

public static partial class DBProcessor
{
    static void HandleConnectedChanged(DataSnapshot snapshot)
    {
        // A null or non-boolean value counts as disconnected.
        var connected = snapshot.Value is JsonValue value && value.TryGetValue<bool>(out var b) && b;
        S.isConnected = connected;
        S.OnUserConnectionChange(connected);
        Log.Info("Connection status changed : " + (connected ? "True" : "False"));
        if (connected)
        {
            S.reconnect_count = 0;
            S.OnReconnectSucceded();
            return;
        }
        S.reconnect_count++;
        S.OnReconnectFailed(S.reconnect_count);
        if (S.reconnect_count >= RECONNECT_COUNT_MAX) S.OnReconnectLimit();
    }

    public static void GoOnline()
    {
        // False readings raise this count too: from 0, a drop makes it 1, this retry 2, another
        // false reading 3.
        S.reconnect_count++;
        Log.Info("DBProcessor go online");
        Db.GoOnline();
    }

    public static void GoOffline()
    {
        Db.GoOffline();
        S.OnReconnectFailed(S.reconnect_count);
    }
}
