using System.Globalization;
using Quorlin.Engine;

/// <summary>
/// How the profile writes dates: one sortable form that every culture reads back. Older records wrote
/// the device culture's own text, so reading also accepts that and the invariant culture's.
/// </summary>
public static class DateText
{
    const string Sortable = "yyyy'-'MM'-'dd'T'HH':'mm':'ss";

    public static string Write(DateTime date) => date.ToString(Sortable, CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text, Sortable, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    /// <summary>The date a text holds; a missing one is now, and one that is no date is now with a warning.</summary>
    public static DateTime Read(string? text)
    {
        if (TryRead(text, out var date)) return date;
        if (!string.IsNullOrWhiteSpace(text)) Log.Warning($"\"{text}\" is not a date; reading it as now");
        return Clock.Now;
    }
}

/// <summary>Dates on the server-synchronised clock.</summary>
public static class DateTimeExtension
{
    /// <summary>A device time on the server's clock.</summary>
    /// <remarks>The offset is the device's clock minus the server's, so it is taken away: a device an hour ahead
    /// reads an hour back, and every cooldown lasts its span whichever way the device's clock is set.</remarks>
    public static DateTime SyncedTime(this DateTime input) => input.AddMilliseconds(-DBProcessor.ServerTimeOffset);

    public static DateTime UnixTimeStampToDateTime(this DateTime input, long unixTimeStamp) => DBProcessor.UnixTimeStampToDateTime(unixTimeStamp);
}
