/*
 * Names the event, parameter and value kinds that the sender maps to SDK names, and limits string
 * values to the SDK's length.
 */
namespace Ortelo.HyperCasual;

public sealed partial class Analytics
{
    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }

    public enum ParamType
    {
        LevelName = 0,
        Index = 1,
        Custom = 2,
    }

    public enum ValueType
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    /// <summary>Longest string parameter value the SDK accepts.</summary>
    public const int MaxStringLength = 99;

    /// <summary>
    /// Null becomes an empty string; 120 characters are cut to the first 99, while 98 pass
    /// unchanged.
    /// </summary>
    internal static string Normalize(string? value)
    {
        if (value == null) return "";
        return value.Length >= MaxStringLength ? value.Substring(0, MaxStringLength) : value;
    }
}
