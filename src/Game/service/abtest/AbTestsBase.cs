/*
 * Collects test declarations and lays them out as an array in which the position is the slot.
 * CreateEntries starts an empty list, lets the subclass declare through OnCreateEntries, and
 * returns what ExtractActiveEntries makes of it. Declarations that Set refuses or that clash over
 * a slot are logged rather than thrown, so they cost a test but do not stop the caller.
 */
using System.Text;

namespace Ortelo.HyperCasual;

/// <summary>The game's declared A/B tests, turned into one entry per slot.</summary>
public abstract class AbTestsBase
{
    public const int MaxIndex = 99;

    protected List<KeyValuePair<string, AbTestEntry>> entries = new();

    public abstract void FetchAssigned(AbTestValueList values);

    protected abstract void OnCreateEntries();

    public AbTestEntry?[] CreateEntries()
    {
        entries = new List<KeyValuePair<string, AbTestEntry>>();
        OnCreateEntries();
        return ExtractActiveEntries();
    }

    /// <summary>Declares a test whose slot is the value of the member of <typeparamref name="T"/> named <paramref name="prefix"/>.</summary>
    public void Set<T>(string prefix, string[] values) where T : struct, Enum
    {
        try
        {
            // TryParse also accepts numeric text, so IsDefined turns away a number that matches no
            // member.
            if (!Enum.TryParse<T>(prefix, ignoreCase: false, out var member) || !Enum.IsDefined(member))
                throw new ArgumentException($"'{prefix}' is not a member of {typeof(T).Name}.");
            foreach (var e in entries)
            {
                if (e.Key == prefix) throw new ArgumentException($"An A/B test named '{prefix}' is already declared.");
            }
            int index = Convert.ToInt32(member);
            entries.Add(new(prefix, new AbTestEntry(index, prefix, values)));
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            // The refused test is left out and later declarations go on; OverflowException comes
            // from a member value beyond int.
            Log.Exception(e);
        }
    }

    /// <summary>Adds an entry as declared, without the enumeration lookup.</summary>
    public void AddEntry(AbTestEntry entry) => entries.Add(new(entry.prefix, entry));

    public AbTestEntry?[] ExtractActiveEntries()
    {
        int maxIndex = -1;
        // Slots 0 and 3 give a length of 4 with nulls at 1 and 2; no entries leave -1, hence an
        // empty array.
        foreach (var e in entries) maxIndex = Math.Max(maxIndex, e.Value.index);
        if (maxIndex > MaxIndex)
        {
            Log.Exception(new InvalidOperationException("AB Test index over 100. BUG!"));
            // One index above MaxIndex empties the whole result, since no entry then fits.
            maxIndex = -1;
        }
        var slots = new AbTestEntry?[maxIndex + 1];
        foreach (var (_, entry) in entries)
        {
            if (entry.index < 0 || entry.index >= slots.Length) continue;
            var held = slots[entry.index];
            if (held == null)
            {
                slots[entry.index] = entry;
            }
            else if (held.values.Length >= 2)
            {
                // Between two real tests the earlier keeps the slot; a later placeholder is
                // ignored without a log line.
                if (entry.values.Length >= 2)
                    Log.Exception(new InvalidOperationException(string.Format("AB Test Index Duplication: {0}: {1} and {2} values:{3}", entry.index, held.prefix, entry.prefix, entry.values.Length)));
            }
            else
            {
                // A placeholder gives way to whatever is declared after it.
                slots[entry.index] = entry;
            }
        }
        var text = new StringBuilder("[Active AB Tests]");
        for (int i = 0; i < slots.Length; i++) text.AppendFormat("\n{0}\t{1}", i, slots[i]?.prefix ?? "");
        Log.Info(text.ToString());
        return slots;
    }
}
