/*
 * Checks the settings on two paths: through the store alone, and through a running game. The store
 * tests write with one SettingsStore and read with another over the same file, so a value kept
 * only in memory would not come back. The last test opens level 0, changes main.PlayerSettings,
 * calls SavePlayerSettings, and then looks for the result in the sound manager, the render
 * pipeline, the level's camera kick and the settings file.
 */
using Ortelo;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Game;

/// <summary>The player's settings: kept in the store, repaired when damaged, and applied to the running game at once.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    static readonly string[] tiers = ["Low", "Medium", "High"];
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives every case its own folder and
    /// no settings.json is shared between them.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bumpfall-player-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    SettingsStore Store() => new(Path.Combine(folder, "settings.json"));

    [Fact]
    public void Saved_settings_read_back_from_a_fresh_store()
    {
        var s = new PlayerSettings { MusicVolume = 0.3f, EffectsVolume = 0.6f, Quality = "High", ColourMarks = true, ReduceShake = true, HintsRetired = true };
        s.Save(Store());
        var read = PlayerSettings.Load(Store(), tiers);
        // Comparing the JSON covers all serialized fields at once, so a field that is not saved
        // fails here without an assertion of its own.
        Assert.Equal(JsonRecord.ToJson(s), JsonRecord.ToJson(read));
    }

    /// <summary>
    /// Out-of-range numbers are clamped (3 to 1, -1 to 0), while a wrong type, an unknown tier or
    /// unreadable text gives the default. A bad field does not cost its good neighbours: 0.25
    /// survives beside the unknown key "extra".
    /// </summary>
    [Theory]
    [InlineData("""{"musicVolume": 3, "effectsVolume": -1}""", 1f, 0f, "Auto")]
    [InlineData("""{"musicVolume": "NaN", "quality": "Ultra"}""", 0.8f, 1f, "Auto")]
    [InlineData("""{"quality": "Low"}""", 0.8f, 1f, "Low")]
    [InlineData("""{"quality": ""}""", 0.8f, 1f, "Auto")]
    [InlineData("""not json at all""", 0.8f, 1f, "Auto")]
    [InlineData("""{"musicVolume": 0.25, "extra": 7}""", 0.25f, 1f, "Auto")]
    public void A_damaged_or_old_copy_is_repaired_field_by_field(string stored, float music, float effects, string quality)
    {
        var store = Store();
        store.SetString(PlayerSettings.StoreKey, stored);
        using var logs = new LogCapture();
        var s = PlayerSettings.Load(store, tiers);
        Assert.Equal(music, s.MusicVolume);
        Assert.Equal(effects, s.EffectsVolume);
        Assert.Equal(quality, s.Quality);
    }

    /// <summary>
    /// The rule is 20 × log10(linear), so 0.5 gives -6.0206. Zero has no finite logarithm and
    /// 0.00001 would give -100, so both stop at the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Linear_volumes_become_decibels_with_silence_at_the_bottom(float linear, float db)
        => Assert.Equal(db, PlayerSettings.ToDecibels(linear, -80f), 3);

    [Fact]
    public void The_running_game_takes_each_setting_at_once_and_keeps_it_for_the_next_start()
    {
        using var fx = new GameFixture();
        var main = fx.Open(level: 0);
        var sound = (SoundManager)main.SystemService!.SoundManager!;

        main.PlayerSettings.MusicVolume = 0.5f;
        main.PlayerSettings.EffectsVolume = 0.25f;
        main.PlayerSettings.Quality = "Low";
        main.PlayerSettings.ReduceShake = true;
        main.SavePlayerSettings();
        Assert.Equal(-6.0206f, sound.BgmVolume, 3);
        Assert.Equal(-12.0412f, sound.SeVolume, 3);
        Assert.Equal("Low", RenderPipeline.Current.Name);
        // The frame-time control leaves a fixed tier alone.
        main.SystemService.TryApplyResolution(40f, 4, true, 30f);
        Assert.Equal("Low", RenderPipeline.Current.Name);

        fx.Level.PlayCameraKick(Vector3.UnitX, 0.3f, 0.25f);
        // The size is scaled when the kick is stored, so a later change of ShakeScale would not
        // show in this value.
        Assert.Equal(0.3f * main.PlayerSettings.ShakeScale, fx.Level.Kick.Size, 5);
        Assert.True(main.PlayerSettings.ShakeScale < 0.5f);

        main.SetSoundEnabled(false);
        Assert.False(main.SystemService.SoundEnabled);
        Assert.Equal(sound.SilenceThresholdDb, sound.MasterVolume);

        // What the next start reads from the same file.
        var again = new SettingsStore(SettingsStore.Current.FilePath);
        var read = PlayerSettings.Load(again, Main.QualityTierNames());
        Assert.Equal(0.5f, read.MusicVolume);
        Assert.Equal("Low", read.Quality);
        Assert.True(read.ReduceShake);
        // Spaces are stripped so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"soundEnabled\":false", again.GetString(SystemService.SaveDataKey).Replace(" ", "", StringComparison.Ordinal));
        Assert.Empty(fx.Errors);
    }
}
