/*
 * Draws the player's A/B test variants and keeps them as text in the save record, where the value
 * list reads them. The record is marked as assigned and saved once after all entries, even when
 * the entries are null.
 */
namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Draw of a variant, 0 to count − 1; the engine's random source by default.</summary>
    internal Func<int, int> AbTestRandom { get; set; } = static count => GameRandom.Range(0, count);

    public void InitializeAbTests(IEnumerable<AbTestEntry?>? entries)
    {
        if (entries != null)
        {
            foreach (var e in entries) InitializeAbTest(e);
        }
        saveData.testGroupAssigned = true;
        Save();
    }

    public void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null) return;
        if (entry.values == null || entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        // Empty strings fill the positions below the entry's index: with an empty list and index
        // 2, two are added and the drawn value lands at position 2.
        saveData.testGroupValues ??= new List<string>();
        while (saveData.testGroupValues.Count < entry.index) saveData.testGroupValues.Add("");
        int r = AbTestRandom(entry.values.Length);
        saveData.testGroupValues.Add(entry.prefix + "_" + entry.values[r]);
    }

    public AbTestValueList GetAbTestValueList() => new(saveData.testGroupValues);
}
