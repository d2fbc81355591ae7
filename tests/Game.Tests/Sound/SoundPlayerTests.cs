/*
 * Runs the same tests over two SoundPlayer types that share the base Ortelo.SoundPlayerBase.
 * MakePlayer prepares a player on an inactive object; activating it may trigger a play, and the
 * static Play calls it directly. The results are read from the fixture's channels and backend, so
 * the fixture's manager must exist before a player plays.
 */
using System.Reflection;

namespace Bumpfall.Game.Tests.Sound;

public sealed class SoundPlayerTests : IDisposable
{
    readonly SoundFixture f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<Type> Players => new() { typeof(SoundPlayer), typeof(Ortelo.HyperCasual.SoundPlayer) };

    /// <summary>Builds a player on an inactive object and sets its fields as a template would.</summary>
    static (SceneObject, Component) MakePlayer(Type type, bool manual, params string[] names)
    {
        var o = new SceneObject("Emitter");
        // Inactive until its fields are set, so the player can't react to being enabled with empty
        // settings.
        o.SetActive(false);
        var player = o.AddComponent(type);
        Set(player, "clipNames", names);
        Set(player, "manual", manual);
        Set(player, "volumeMin", -6f);
        Set(player, "volumeMax", -3f);
        Set(player, "pitchMin", 0.9f);
        Set(player, "pitchMax", 1.1f);
        return (o, player);
    }

    /// <summary>
    /// The field is looked up on the base type because reflection on a derived type does not return
    /// private fields of its base. A misspelt name ends in a null reference here.
    /// </summary>
    static void Set(object target, string field, object value)
        => typeof(Ortelo.SoundPlayerBase).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Called by name, which lets one helper serve both types; GetMethod without flags finds only
    /// public methods.
    /// </summary>
    static void Play(Component player) => player.GetType().GetMethod("Play")!.Invoke(player, null);

    [Theory]
    [MemberData(nameof(Players))]
    public void Becoming_enabled_plays_one_of_the_clips_unless_manual(Type type)
    {
        f.Loaded(("a", 1f), ("b", 1f));
        var (auto, _) = MakePlayer(type, false, "a", "b");
        var (manual, _) = MakePlayer(type, true, "a", "b");

        // The manual player goes first, while channel 0 is still free, so any sound it made would
        // show there.
        manual.SetActive(true);
        Assert.False(f.Se(0).Busy);

        auto.SetActive(true);
        var ch = f.Se(0);
        Assert.True(ch.Playing);
        // Clip, level and pitch are picked at random, so the checks accept the whole configured
        // range.
        Assert.Contains(ch.ClipName, new[] { "a", "b" });
        Assert.InRange(ch.BaseVolume, -6f, -3f);
        Assert.InRange(ch.Source.Pitch, 0.9f, 1.1f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Playing_again_restarts_the_same_clip_on_its_channel(Type type)
    {
        f.Loaded(("a", 1f));
        var (o, player) = MakePlayer(type, true, "a");
        o.SetActive(true);
        Play(player);
        Play(player);
        Assert.True(f.Se(0).Playing);
        // Without the restart in place, the second play would have taken channel 1.
        Assert.False(f.Se(1).Busy);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Without_clips_or_a_started_manager_nothing_plays(Type type)
    {
        var (o, player) = MakePlayer(type, true);
        o.SetActive(true);
        Play(player);
        Assert.False(f.Se(0).Busy);

        f.Loaded(("a", 1f));
        Set(player, "clipNames", new[] { "a" });
        // The player now has a loaded clip and a name, so the missing manager is the only thing
        // left to keep it silent.
        Scene.DestroyImmediate(f.Manager.SceneObject);
        Play(player);
        Assert.Empty(f.Backend.Played);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Playing_draws_nothing_from_the_game_random_source(Type type)
    {
        f.Loaded(("a", 1f), ("b", 1f));
        var (o, player) = MakePlayer(type, true, "a", "b");
        o.SetActive(true);
        GameRandom.InitState(5);
        float expected = GameRandom.Value;
        // Seeding again rewinds the sequence, so the value read at the end equals the recorded one
        // only if no play drew from it.
        GameRandom.InitState(5);
        for (int i = 0; i < 20; i++) Play(player);
        // Guards against passing merely because nothing was played.
        Assert.NotEmpty(f.Backend.Played);
        Assert.Equal(expected, GameRandom.Value);
    }
}
