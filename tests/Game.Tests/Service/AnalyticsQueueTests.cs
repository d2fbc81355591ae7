/*
 * Checks the queue in Analytics that holds events until a Firebase wrapper can take them, and the
 * limits on what is sent. Recorder stands in for the wrapper and notes the names it receives in
 * order, so the tests can change its state and see what is kept, sent or dropped. The last two
 * tests cover text: values are cut to 99 characters, and a stack trace is split into at most eight
 * pieces to suit that limit.
 */
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class AnalyticsQueueTests
{
    /// <summary>
    /// Both flags can be set later, which lets a test take the wrapper from starting up to ready.
    /// Custom events are noted by their own name, others by their type.
    /// </summary>
    sealed class Recorder(bool initializing, bool ready) : IFirebaseWrapper
    {
        public bool Initializing { get; set; } = initializing;
        public bool Ready { get; set; } = ready;
        public List<string> Sent { get; } = new();

        public void SendEvent(ref Analytics.Event e) => Sent.Add(e.Type == Analytics.EventType.Custom ? e.CustomName! : e.Type.ToString());

        public void SendUserProperty(ref Analytics.UserProperty p) => Sent.Add("user:" + string.Join(",", p.Pairs));
    }

    [Fact]
    public void Queued_events_wait_for_the_wrapper_then_go_in_order_after_the_user_property()
    {
        var a = new Analytics(null);
        a.AddEvent("zq_first_open", []);
        a.AddEvent(Analytics.EventType.LevelStart, []);
        a.SetUserProperty([("test_group_0", "T_on")]);
        var w = new Recorder(initializing: true, ready: false);
        a.SetFirebase(w);
        // While the wrapper is initializing, TrySend leaves the queue as it is.
        a.TrySend();
        Assert.Empty(w.Sent);
        Assert.Equal(2, a.QueuedCount);
        w.Initializing = false;
        w.Ready = true;
        a.TrySend();
        // The property was set last but goes first, so the events that follow it already belong to
        // a test group.
        Assert.Equal(["user:(test_group_0, T_on)", "zq_first_open", "LevelStart"], w.Sent);
        a.SetUserProperty([("test_group_0", "T_off")]);
        Assert.Equal(3, w.Sent.Count); // the user property goes once per run
    }

    [Fact]
    public void A_wrapper_that_is_not_ready_drops_what_it_drains()
    {
        var a = new Analytics(null);
        var dummy = new Recorder(initializing: false, ready: false);
        a.SetFirebase(dummy);
        // AddEvent drains the queue by itself once a wrapper is set that is no longer
        // initializing, so no TrySend is needed. As Ready is false, the event is discarded and not
        // kept for later.
        a.AddEvent("zq_error", []);
        Assert.Equal(0, a.QueuedCount);
        Assert.Empty(dummy.Sent);
    }

    /// <summary>
    /// Null becomes an empty string, 99 is the longest value kept whole, and both constructors must
    /// agree.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(98, 98)]
    [InlineData(99, 99)]
    [InlineData(120, 99)]
    public void String_values_are_cut_to_99_characters(int? length, int expected)
    {
        string? value = length == null ? null : new string('x', length.Value);
        Assert.Equal(expected, new Analytics.Param("p", value).StringValue!.Length);
        Assert.Equal(expected, new Analytics.Param(Analytics.ParamType.LevelName, value).StringValue!.Length);
    }

    [Fact]
    public void A_long_stack_trace_becomes_eight_pieces_the_last_holding_the_rest()
    {
        var lines = Enumerable.Range(1, 20).Select(i => "at Frame" + i + "()" + new string('.', 10 * (i == 8 ? 10 : 0))).ToList();
        lines.Insert(3, "");
        var pieces = SystemService.SplitTrace(string.Join("\n", lines));
        Assert.Equal(8, pieces.Count);
        Assert.Equal("at Frame1()", pieces[0]);
        Assert.StartsWith("at Frame8()", pieces[7]);
        Assert.EndsWith("at Frame20()", pieces[7]);
        Assert.True(new Analytics.Param("trace8", pieces[7]).StringValue!.Length == 99);
        // Empty lines, a carriage return and a trailing line break add no pieces.
        Assert.Equal(3, SystemService.SplitTrace("a\n\nb\r\nc\n").Count);
    }
}
