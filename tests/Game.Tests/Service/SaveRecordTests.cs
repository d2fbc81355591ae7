/*
 * Follows the save record from the first start through saving, restarting and resetting. A restart
 * is imitated by opening a new store on the same file, resetting the frame loop and building and
 * starting the service again. The game's own data travels as JSON text in the record's userData
 * field, so it is encoded twice. The number of queued analytics events tells a first start (one)
 * from a start with a stored record (none).
 */
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class SaveRecordTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A record with plain public fields. The default name lets a test tell a fresh object from a
    /// loaded one.
    /// </summary>
    public sealed class User
    {
        public int levelIndex;
        public string name = "default";
    }

    /// <summary>Shaped like the game's record: a serialised private field behind a read-only property.</summary>
    public sealed class PrivateUser
    {
        [SerializeField] int levelIndex;
        [SerializeField] float[] best = [];

        public int LevelIndex => levelIndex;
        public float[] Best => best;

        /// <summary>
        /// Written out because the constructor below takes away the implicit one.
        /// </summary>
        public PrivateUser() { }
        public PrivateUser(int levelIndex, float[] best) => (this.levelIndex, this.best) = (levelIndex, best);
    }

    int FirstOpenEvents() => fx.Logs.Count(l => l.Message.StartsWith("GetDirectoryCreateTimestamp"));

    [Fact]
    public void First_start_makes_saves_and_queues_one_first_open_event()
    {
        fx.Start();
        var d = fx.Service.CurrentSaveData;
        Assert.True(d.vibrationEnabled && d.soundEnabled && d.testGroupAssigned);
        Assert.Equal(1, d.msaa);
        Assert.NotNull(d.firstOpenTime);
        Assert.True(SettingsStore.Current.HasKey(SystemService.SaveDataKey));
        // No analytics receiver has been attached, so the event is still waiting in the queue and
        // can be counted.
        Assert.Equal(1, fx.Service.Analytics!.QueuedCount);
        long stamp = SystemService.GetInstallTimestamp();
        Assert.True(stamp == long.MaxValue || stamp % 1_000_000 == 0);
    }

    /// <summary>
    /// Any JSON object counts as a stored record: missing fields take their defaults and unknown
    /// ones are ignored. Text that is not JSON, or whose root is an array, is treated as no record,
    /// so the first-open event is queued again.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"totalPlayTime\":12.5,\"extra\":[1,2]}", false)]
    [InlineData("not json at all", true)]
    [InlineData("[1,2,3]", true)]
    public void Stored_text_is_repaired_or_treated_as_a_first_start(string stored, bool firstOpen)
    {
        SettingsStore.Current.SetString(SystemService.SaveDataKey, stored);
        fx.Start();
        var d = fx.Service.CurrentSaveData;
        Assert.Equal(1, d.msaa);
        Assert.True(d.vibrationEnabled);
        Assert.Equal(firstOpen ? 1 : 0, fx.Service.Analytics!.QueuedCount);
        // The opening time is filled in only on a first start, so a repaired record that lacks it
        // keeps null.
        if (!firstOpen) Assert.Null(d.firstOpenTime);
        if (stored.Contains("12.5")) Assert.Equal(12.5, d.totalPlayTime);
        // urpDpi came from the default and then the resolution step on a 96-dpi screen
        Assert.True(d.urpDpi > 0);
    }

    [Fact]
    public void Keys_are_written_in_the_record_order()
    {
        fx.Start();
        string json = SettingsStore.Current.GetString(SystemService.SaveDataKey);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The comparison is by sequence, so moving, adding or renaming a field of the record fails
        // here.
        Assert.Equal(
            ["totalPlayTime", "vibrationEnabled", "soundEnabled", "testGroupAssigned", "reviewRequested", "testGroupValues", "urpDpi", "msaa",
             "shadowCascadeEnabled", "firstOpenTime", "userData", "prevFps", "prevUrpDpi", "prevMsaa", "prevShadowCascadeEnabled", "dFpsPerReso"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void User_record_round_trips_through_the_store_and_a_restart()
    {
        fx.Start();
        Assert.False(fx.Service.HasUserData());
        Assert.Equal("default", fx.Service.LoadUserData<User>().name);
        // The quote in the name must survive both layers of JSON: once inside the user record and
        // once more when that text is stored in the outer one.
        Assert.True(fx.Service.SaveUserData(new User { levelIndex = 7, name = "a\"b" }));
        // The new store knows only what is in the file, so this passes only if SaveUserData has
        // already written to disk.
        SettingsStore.Current = new SettingsStore(SettingsStore.Current.FilePath);
        FrameLoop.Reset();
        fx.Build();
        fx.Start();
        var u = fx.Service.LoadUserData<User>();
        Assert.Equal((7, "a\"b"), (u.levelIndex, u.name));
        Assert.Equal(0, fx.Service.Analytics!.QueuedCount);
    }

    [Fact]
    public void After_a_reset_saves_are_refused_until_restart()
    {
        fx.Build();
        // Before Start a reset has no effect beyond its log line. The same call after Start does
        // reset the record.
        fx.Service.ResetSaveData();
        Assert.Contains(fx.Logs, l => l.Message == "No AB TestEntries Set. ResetSaveData() is ignored.");
        fx.Start();
        fx.Service.SaveUserData(new User { levelIndex = 3 });
        fx.Service.ResetSaveData();
        string afterReset = SettingsStore.Current.GetString(SystemService.SaveDataKey);
        // The refused save still returns true, so the result does not tell the caller that nothing
        // was stored. The unchanged store text and the log line show it.
        Assert.True(fx.Service.SaveUserData(new User { levelIndex = 9 }));
        Assert.Equal(afterReset, SettingsStore.Current.GetString(SystemService.SaveDataKey));
        Assert.DoesNotContain("levelIndex", afterReset);
        Assert.Contains(fx.Logs, l => l.Message == "SaveData has been reseted. REBOOT APPLICATION. Save() is ignored.");
    }

    [Fact]
    public void A_private_serialised_field_is_written_and_read_back_but_its_property_is_not_written()
    {
        fx.Start();
        // NaN has no form as a JSON number, so it is included to check that such a value survives
        // writing and reading.
        Assert.True(fx.Service.SaveUserData(new PrivateUser(12, [1.5f, float.NaN])));
        string userData = fx.Service.CurrentSaveData.userData!;
        using (var doc = System.Text.Json.JsonDocument.Parse(userData))
            Assert.Equal(["levelIndex", "best"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        var u = fx.Service.LoadUserData<PrivateUser>();
        Assert.Equal(12, u.LevelIndex);
        Assert.Equal(2, u.Best.Length);
        Assert.Equal(1.5f, u.Best[0]);
        Assert.True(float.IsNaN(u.Best[1]));
    }

    [Theory]
    [InlineData("not json", "not a record")]
    [InlineData("[1]", "not a record")]
    [InlineData("{\"levelIndex\":\"seven\"}", "PrivateUser.levelIndex")]
    public void A_broken_user_record_reads_as_a_fresh_one_with_the_fault_logged(string stored, string warning)
    {
        fx.Start();
        // The text is set directly in the loaded record, because SaveUserData would turn whatever
        // it is given into valid JSON.
        fx.Service.CurrentSaveData.userData = stored;
        // Zero is the level of a new record. When the whole text is unusable the warning says so;
        // when one field has the wrong type it names the type and the field.
        Assert.Equal(0, fx.Service.LoadUserData<PrivateUser>().LevelIndex);
        Assert.Contains(fx.Logs, l => l.Kind == LogKind.Warning && l.Message.Contains(warning));
    }
}
