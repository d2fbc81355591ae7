/*
 * Registers one test, "LevelTable", with its four group values, then copies the value of the group
 * assigned to this user into LevelTableName.
 */
using Ortelo.HyperCasual;

/// <summary>The game's A/B tests: which level table a user plays.</summary>
public sealed class AbTests : AbTestsBase
{
    public enum Test
    {
        LevelTable = 0,
    }

    public string LevelTableName { get; set; } = "";

    protected override void OnCreateEntries() => Set("LevelTable", ["10ma", "12ma1", "13ma1", "13ma2"]);

    public void Set(string prefix, string[] values) => Set<Test>(prefix, values);

    public override void FetchAssigned(AbTestValueList values)
    {
        foreach (var (prefix, entry) in entries)
        {
            // A null group value becomes "", so LevelTableName never turns null here.
            if (prefix == "LevelTable") LevelTableName = values.GetTestGroupStringValue(entry) ?? "";
        }
    }
}
