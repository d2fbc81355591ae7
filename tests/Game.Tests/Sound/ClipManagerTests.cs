/*
 * Tests the clip cache's rules for eviction, promotion, references and failed loads without
 * touching the disk. Each manager gets FakeLoads.Start as its loader, so a clip stays loading
 * until the test completes it. Loads and references are set up first, and a ManualUpdate then lets
 * the manager evict or report errors. The Started list shows which requests caused a real load and
 * which the cache answered.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

public sealed class ClipManagerTests : EngineTest
{
    readonly FakeLoads loads = new();

    public ClipManagerTests() => Log.ToConsole = false;

    public override void Dispose()
    {
        Log.ToConsole = true;
        base.Dispose();
    }

    SoundManager.ClipManager Manager(int cacheSize, string? root = null) => new(root, cacheSize, loads.Start);

    /// <summary>Requests each letter in order, completes the loads not listed as loading, refers the listed ones.</summary>
    SoundManager.ClipManager Prepare(string requests, string referenced, string loading)
    {
        var m = Manager(2);
        foreach (char c in requests) m.Load(c.ToString(), false);
        // Distinct because a repeated letter is answered from the cache and starts no second load;
        // the repeat only changes the recency.
        foreach (char c in requests.Distinct())
        {
            if (!loading.Contains(c)) loads.CompleteAudio(c.ToString(), 1f);
        }
        foreach (char c in referenced) m.Find(c.ToString())!.Refer();
        return m;
    }

    /// <summary>
    /// In the ABCB case the recency is B, C, A. One clip must go from three; A is oldest but held,
    /// so C goes and AB remains. In ABCD two must go: A first, then C, because B is held.
    /// </summary>
    [Theory]
    [InlineData("ABC", "", "", "BC")]
    [InlineData("ABC", "A", "", "AC")]
    [InlineData("ABCB", "A", "", "AB")]
    [InlineData("ABC", "", "A", "AC")]
    [InlineData("ABC", "AB", "C", "ABC")] // nothing may go, so the cache stays above its size
    [InlineData("ABCD", "B", "", "BD")]
    public void Eviction_takes_the_least_recent_clips_that_are_neither_held_nor_loading(string requests, string referenced, string loading, string remaining)
    {
        var m = Prepare(requests, referenced, loading);

        m.ManualUpdate(0.016f);

        // Sorted by name, so this checks which clips remain and not their recency order.
        Assert.Equal(remaining, string.Concat(m.NamesByRecency.Order()));
        Assert.Equal(remaining.Length, m.Count);
    }

    [Fact]
    public void An_evicted_clip_loads_afresh_on_its_next_request()
    {
        var m = Prepare("ABC", "", "");
        m.ManualUpdate(0f);
        var again = m.Load("A", false);
        Assert.True(again.Loading);
        // The second A proves that the evicted clip was really forgotten and its load started
        // anew.
        Assert.Equal(["A", "B", "C", "A"], loads.Started);
    }

    [Fact]
    public void A_cached_request_is_promoted_and_loads_nothing_new()
    {
        var m = Manager(8);
        var a = m.Load("A", true);
        m.Load("B", false);
        Assert.Same(a, m.Load("A", false));
        // Unsorted on purpose: the most recent name comes first, so A has moved ahead of B, which
        // was loaded after it.
        Assert.Equal(["A", "B"], m.NamesByRecency);
        Assert.Equal(["A", "B"], loads.Started);
        // The flag comes from the first request; asking again with false leaves it set. Loading
        // also takes no reference, so the count stays 0 until Refer is called.
        Assert.True(a.UseNativeAudio);
        Assert.Equal(0, a.ReferenceCount);
    }

    [Theory]
    [InlineData(null, "hit", "hit")]
    [InlineData("", "hit", "hit")]
    [InlineData("Sounds", "hit", "Sounds/hit")]
    [InlineData("Sounds/Game", "hit_0", "Sounds/Game/hit_0")]
    public void The_root_folder_is_joined_to_the_name_with_one_slash(string? root, string name, string path)
    {
        var m = Manager(2, root);
        var clip = m.Load(name, false);
        Assert.Equal(path, loads.Started.Single());
        Assert.Equal(name, clip.Name);
    }

    public static TheoryData<object?, string> FailedLoads => new()
    {
        { null, "can't load asset name=boom" },
        { "not audio", "the asset is not AudioClip type=String" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_load_is_logged_once_and_stays_cached_until_unloaded(object? asset, string message)
    {
        var m = Manager(4);
        var messages = new List<string>();
        Log.MessageReceived += (text, _, _) => messages.Add(text);
        var clip = m.Load("boom", false);
        loads.Complete("boom", asset);

        // Several updates run after the failure, and one more after a repeated request, so an
        // error reported on each update would give more than one message.
        for (int i = 0; i < 3; i++) m.ManualUpdate(0.016f);
        m.Load("boom", false);
        m.ManualUpdate(0.016f);

        Assert.Equal(message, clip.Exception!.Message);
        Assert.Single(messages);
        Assert.Contains(message, messages[0]);
        Assert.False(clip.Loading);
        Assert.Single(loads.Started);

        // A failed clip that nobody holds counts as unused, so this is what allows a retry: the
        // next request starts load number two.
        m.UnloadUnused();
        m.Load("boom", false);
        Assert.Equal(2, loads.Started.Count);
    }

    [Fact]
    public void Unknown_names_are_neither_loading_nor_long()
    {
        var m = Manager(4);
        Assert.False(m.IsLoading("nope"));
        Assert.Equal(0f, m.GetClipLength("nope"));
        m.Load("slow", false);
        Assert.True(m.IsLoading("slow"));
        // A clip still loading reports length 0, just like an unknown name, so callers need
        // IsLoading to tell the two apart.
        Assert.Equal(0f, m.GetClipLength("slow"));
    }

    [Fact]
    public void TryUnload_releases_one_reference_and_unloads_only_when_none_is_left()
    {
        var m = Manager(4);
        var a = m.Load("A", false);
        loads.CompleteAudio("A", 2f);
        m.ManualUpdate(0f);
        Assert.Equal(2f, m.GetClipLength("A"), 3);
        a.Refer();
        a.Refer();

        m.TryUnload("A");
        Assert.Equal(1, a.ReferenceCount);
        Assert.Equal(1, m.Count);

        // The count drops from 1 to 0 and the clip leaves the cache in the same call, with no
        // update needed.
        m.TryUnload("A");
        Assert.Equal(0, m.Count);
    }

    [Fact]
    public void UnloadUnused_keeps_held_and_loading_clips()
    {
        var m = Prepare("ABC", "B", "C");
        m.ManualUpdate(0f);
        m.UnloadUnused();
        Assert.Equal(["B", "C"], m.NamesByRecency.Order());
    }

    [Fact]
    public void Disposing_empties_the_cache()
    {
        var m = Prepare("AB", "", "");
        m.Dispose();
        Assert.Equal(0, m.Count);
        Assert.False(m.IsLoading("A"));
    }
}
