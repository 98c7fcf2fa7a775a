namespace Quorlin.Services.Analytics;

/// <summary>Records what players do, as named events with parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);
}

/// <summary>One parameter of an event: a name and a text, whole number or number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) => (Name, Value) = (name, value);

    public AnalyticsParameter(string name, long value) => (Name, Value) = (name, value);

    public AnalyticsParameter(string name, double value) => (Name, Value) = (name, value);

    public string Name { get; }

    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }
}
