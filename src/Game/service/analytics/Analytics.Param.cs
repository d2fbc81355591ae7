/*
 * Defines the values that travel through the analytics queue: a typed parameter, an event with its
 * parameters, and a set of user properties. Each Param constructor fills one value field and sets
 * ValueType to match, which tells the sender which field to read. Null collections become empty
 * ones, so the sender can count and loop without checks.
 */
namespace Ortelo.HyperCasual;

public sealed partial class Analytics
{
    public struct Param
    {
        public ParamType Type { get; set; }
        public ValueType ValueType { get; set; }
        public string? CustomName { get; set; }
        public long IntValue { get; set; }
        public double FloatValue { get; set; }
        public string? StringValue { get; set; }

        public Param(ParamType type, long value) : this() { Type = type; ValueType = ValueType.Int; IntValue = value; }

        public Param(ParamType type, double value) : this() { Type = type; ValueType = ValueType.Float; FloatValue = value; }

        /// <summary>
        /// Normalising here means the string is cut to the SDK limit before it is queued.
        /// </summary>
        public Param(ParamType type, string? value) : this() { Type = type; ValueType = ValueType.String; StringValue = Normalize(value); }

        public Param(string customName, long value) : this(ParamType.Custom, value) { CustomName = customName; }

        public Param(string customName, double value) : this(ParamType.Custom, value) { CustomName = customName; }

        public Param(string customName, string? value) : this(ParamType.Custom, value) { CustomName = customName; }
    }

    public readonly struct Event
    {
        public EventType Type { get; }
        public string? CustomName { get; }
        public IReadOnlyList<Param> Parameters { get; }

        /// <summary>
        /// The array is kept, not copied, so the caller must not change it while the event waits.
        /// </summary>
        public Event(string customName, Param[] parameters)
        {
            Type = EventType.Custom;
            CustomName = customName;
            Parameters = parameters ?? [];
        }

        public Event(EventType type, Param[] parameters)
        {
            Type = type;
            CustomName = null;
            Parameters = parameters ?? [];
        }
    }

    public readonly struct UserProperty
    {
        public IReadOnlyList<(string Name, string Value)> Pairs { get; }

        public UserProperty(IEnumerable<(string, string)> pairs)
        {
            // Copies the pairs, so a lazy sequence is run once, here, and later changes to the
            // source have no effect.
            Pairs = pairs == null ? [] : new List<(string, string)>(pairs);
        }
    }
}
