/*
 * Checks how declared A/B tests become an array indexed by test number, how the service stores the
 * assigned groups as "prefix_value" strings in the save data, and how AbTestValueList reads such
 * strings back. Declaration problems are logged or skipped rather than thrown, so the tests look
 * at the resulting entries and at the fixture's log. Reads that find no usable value return a
 * fallback.
 */
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class AbTestTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The numbers are the array slots: First and Third without Second leave a gap at 1, and Huge
    /// tries the upper limit.
    /// </summary>
    enum Test { First = 0, Second = 1, Third = 2, Huge = 100 }

    /// <summary>
    /// Runs the given lambda when CreateEntries asks for the declarations, so each test can state
    /// its entries inline. FetchAssigned stays empty because the tests read the save data directly.
    /// </summary>
    sealed class Tests(Action<Tests> declare) : AbTestsBase
    {
        public override void FetchAssigned(AbTestValueList values) { }
        protected override void OnCreateEntries() => declare(this);
    }

    [Fact]
    public void A_gap_leaves_an_empty_string_and_an_empty_user_property()
    {
        var entries = new Tests(t => { t.Set<Test>("First", ["a", "b"]); t.Set<Test>("Third", ["x"]); }).CreateEntries();
        Assert.Equal(3, entries.Length);
        Assert.Null(entries[1]);
        fx.Start(entries);
        Assert.Equal(3, fx.Service.CurrentSaveData.testGroupValues.Count);
        Assert.Equal("", fx.Service.CurrentSaveData.testGroupValues[1]);
        // Third has one value only, so the assigned group is known whatever the draw.
        Assert.Equal("Third_x", fx.Service.CurrentSaveData.testGroupValues[2]);
        Assert.True(fx.Service.CurrentSaveData.testGroupAssigned);
    }

    [Fact]
    public void Placeholders_give_way_duplicates_keep_the_first_and_over_100_disables_all()
    {
        // An entry with a single value acts as a placeholder, but it keeps its slot when nothing
        // else claims it.
        var placeholderFirst = new Tests(t => { t.Set<Test>("First", ["only"]); t.Set<Test>("Second", ["a", "b"]); }).CreateEntries();
        Assert.Equal("First", placeholderFirst[0]!.prefix);
        // "New" has two values and takes slot 0 from the placeholder "Old"; the later placeholder
        // "Late" cannot take it back.
        var reused = new Tests(t => { t.AddEntry(new AbTestEntry(0, "Old", ["x"])); t.AddEntry(new AbTestEntry(0, "New", ["a", "b"])); t.AddEntry(new AbTestEntry(0, "Late", ["z"])); }).CreateEntries();
        Assert.Equal("New", reused[0]!.prefix);
        // Two entries with real choices compete for slot 0: the first stays and the clash goes to
        // the log as an exception.
        var dup = new Tests(t => { t.AddEntry(new AbTestEntry(0, "A", ["1", "2"])); t.AddEntry(new AbTestEntry(0, "B", ["1", "2"])); }).CreateEntries();
        Assert.Equal("A", dup[0]!.prefix);
        Assert.Contains(fx.Logs, l => l.Kind == LogKind.Exception && l.Message.Contains("AB Test Index Duplication: 0: A and B values:2"));
        // One index of 100 empties the whole array, including the valid First.
        var over = new Tests(t => { t.Set<Test>("First", ["a", "b"]); t.Set<Test>("Huge", ["a", "b"]); }).CreateEntries();
        Assert.Empty(over);
        Assert.Contains(fx.Logs, l => l.Message.Contains("AB Test index over 100. BUG!"));
        // "Nope" is no member of Test and is left out, and the second Set of First does not
        // replace a and b.
        var unknown = new Tests(t => { t.Set<Test>("Nope", ["a", "b"]); t.Set<Test>("First", ["a", "b"]); t.Set<Test>("First", ["c", "d"]); }).CreateEntries();
        Assert.Single(unknown);
        Assert.Equal(["a", "b"], unknown[0]!.values);
    }

    /// <summary>
    /// The fallback is the opposite of the expected result in the on and off rows, so returning it
    /// by mistake would fail.
    /// </summary>
    [Theory]
    [InlineData("on", false, true)]
    [InlineData("ON", false, true)]
    [InlineData("On", false, true)]
    [InlineData("off", true, false)]
    [InlineData("yes", true, true)]
    [InlineData("", true, true)]
    [InlineData(null, false, false)]
    public void ToBool(string? value, bool fallback, bool expected) => Assert.Equal(expected, AbTestValueList.ToBool(value, fallback));

    /// <summary>
    /// The whole text must be a number: "12a" gives the fallback 7, not 12.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("12a", 7)]
    [InlineData("", 7)]
    [InlineData(null, 7)]
    public void ToInt(string? value, int expected) => Assert.Equal(expected, AbTestValueList.ToInt(value, 7));

    [Fact]
    public void Reads_fall_back_when_the_slot_holds_another_test_or_nothing()
    {
        // "Spee" must not match "Speed_12" although the text starts with it. Slot 5 lies past the
        // end, so the entry's first value, "fast", is returned; slot 3 is just past the end and
        // gives null.
        var list = new AbTestValueList(["Speed_12", "", "Other_on"]);
        Assert.Equal(12, list.GetTestGroupIntValue(0, "Speed", 1));
        Assert.Equal(1, list.GetTestGroupIntValue(0, "Spee", 1));
        Assert.False(list.GetTestGroupBoolValue(2, "Mine", false));
        Assert.Equal("fast", list.GetTestGroupStringValue(new AbTestEntry(5, "Never", ["fast", "slow"])));
        Assert.Null(list.GetTestGroupRawValue(3));
    }
}
