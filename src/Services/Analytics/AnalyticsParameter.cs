namespace Bumpfall.Services;

/// <summary>One event parameter: a name with a 64-bit integer, double or string value.</summary>
public readonly struct AnalyticsParameter
{
    public string Name { get; }
    public object Value { get; }

    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }

    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
}
