/*
 * Feeds damaged records and failing stores to the service and checks that progress survives. Most
 * tests take the Good record, spoil one part, put it in the settings store before Start and then
 * read the loaded record, the logs and the analytics queue. An empty queue shows that the record
 * was not mistaken for a first start, which would queue an event. The last two tests make the
 * store itself refuse writes and check what the player is told.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

/// <summary>A stored record with one bad field keeps everything else, above all the level index.</summary>
public sealed class SaveRecordRepairTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Vibration is off here although its default is on, so a record that was silently replaced by
    /// defaults would be noticed. The user record is JSON text inside a JSON string, hence the
    /// escaped quotes.
    /// </summary>
    const string Good = """
        {"totalPlayTime":321.5,"vibrationEnabled":false,"soundEnabled":true,"testGroupAssigned":true,"reviewRequested":true,
         "testGroupValues":["LevelTable_10ma"],"urpDpi":120,"msaa":2,"shadowCascadeEnabled":false,"firstOpenTime":"then",
         "userData":"{\"levelIndex\":7}","prevFps":0,"prevUrpDpi":0,"prevMsaa":0,"prevShadowCascadeEnabled":false,"dFpsPerReso":0}
        """;

    /// <summary>The good record with one field's raw JSON value replaced.</summary>
    static string With(string field, string rawValue)
    {
        var node = JsonNode.Parse(Good)!.AsObject();
        // The raw text is parsed, so a quoted 2 becomes a string, an unquoted 3 a number and null
        // a JSON null.
        node[field] = JsonNode.Parse(rawValue);
        return node.ToJsonString();
    }

    /// <summary>
    /// The cases cover wrong types, values of the right type outside the permitted set (msaa 3, a
    /// negative dpi), non-finite numbers and a number too large for a float (1e300).
    /// </summary>
    public static TheoryData<string, string, string> Mutations => new()
    {
        // field, its stored raw value, the field named in the warning
        { "msaa", "\"2\"", "msaa" },
        { "msaa", "3", "msaa" },
        { "msaa", "null", "msaa" },
        { "urpDpi", "-5", "urpDpi" },
        { "urpDpi", "\"NaN\"", "urpDpi" },
        { "urpDpi", "1e300", "urpDpi" },
        { "totalPlayTime", "\"Infinity\"", "totalPlayTime" },
        { "totalPlayTime", "[1]", "totalPlayTime" },
        { "vibrationEnabled", "\"yes\"", "vibrationEnabled" },
        { "testGroupValues", "\"LevelTable_10ma\"", "testGroupValues" },
        { "testGroupValues", "[\"a\\u0000b\"]", "testGroupValues" },
        { "testGroupValues", "[null]", "testGroupValues" },
        { "firstOpenTime", "{}", "firstOpenTime" },
        { "prevMsaa", "-1", "prevMsaa" },
        { "dFpsPerReso", "\"-Infinity\"", "dFpsPerReso" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void One_bad_field_takes_its_default_with_one_warning_and_the_rest_is_kept(string field, string raw, string named)
    {
        SettingsStore.Current.SetString(SystemService.SaveDataKey, With(field, raw));
        fx.Start();
        var d = fx.Service.CurrentSaveData;

        var warnings = fx.Logs.Where(l => l.Kind == LogKind.Warning && l.Message.StartsWith("SaveData." + named + ":")).ToList();
        Assert.Single(warnings);
        Assert.DoesNotContain(fx.Logs, l => l.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(0, fx.Service.Analytics!.QueuedCount); // no first start
        Assert.Equal(7, fx.Service.LoadUserData<UserData>().LevelIndex);
        // A field is compared with its stored value only when it is not the spoiled one. The dpi
        // and msaa are checked for a usable range instead, since the resolution step at start may
        // change them.
        if (field != "totalPlayTime") Assert.Equal(321.5, d.totalPlayTime);
        if (field != "vibrationEnabled") Assert.False(d.vibrationEnabled);
        Assert.True(d.reviewRequested);
        Assert.True(d.msaa is 1 or 2 or 4);
        Assert.True(float.IsFinite(d.urpDpi) && d.urpDpi > 0);
        Assert.True(double.IsFinite(d.totalPlayTime));
        Assert.All(d.testGroupValues, g => Assert.DoesNotContain('\0', g));
        if (field != "firstOpenTime") Assert.Equal("then", d.firstOpenTime);
    }

    [Fact]
    public void A_lone_surrogate_in_a_string_is_mended_and_the_record_kept()
    {
        // The doubled backslash puts the escape itself into the JSON, so the unpaired surrogate
        // first appears when the service parses the text. It must come back as U+FFFD.
        SettingsStore.Current.SetString(SystemService.SaveDataKey, Good.Replace("\"then\"", "\"a\\ud800\""));
        fx.Start();
        Assert.Equal("a\ufffd", fx.Service.CurrentSaveData.firstOpenTime);
        Assert.Equal(7, fx.Service.LoadUserData<UserData>().LevelIndex);
        Assert.DoesNotContain(fx.Logs, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// The first case has a lone surrogate in a field the type does not declare, the second a
    /// string where the type has an array. Neither may cost the player the level index.
    /// </summary>
    [Theory]
    [InlineData("{\"levelIndex\":7,\"extra\":\"\\ud800\"}")]
    [InlineData("{\"levelIndex\":7,\"best\":\"x\"}")]
    public void The_user_records_level_index_is_kept_when_another_of_its_fields_fails(string userData)
    {
        var node = JsonNode.Parse(Good)!.AsObject();
        // Assigning the text as a string value makes the serialiser escape it, so the outer record
        // stays valid and only the inner one is faulty.
        node["userData"] = userData;
        SettingsStore.Current.SetString(SystemService.SaveDataKey, node.ToJsonString());
        fx.Start();
        Assert.Equal(7, fx.Service.LoadUserData<SaveRecordTests.PrivateUser>().LevelIndex);
    }

    [Fact]
    public void A_repaired_record_keeps_the_stored_file_as_a_numbered_copy_and_writes_the_same_key_order()
    {
        SettingsStore.Current.SetString(SystemService.SaveDataKey, With("msaa", "\"2\""));
        SettingsStore.Current.Save();
        string stored = File.ReadAllText(SettingsStore.Current.FilePath);
        // Saving and then opening a new store on the same path makes the service start from the
        // file, as after a restart. The copy must equal the damaged text as it was before the
        // service saved over it.
        SettingsStore.Current = new SettingsStore(SettingsStore.Current.FilePath);
        fx.Start();
        fx.Service.Save();
        Assert.Equal(stored, File.ReadAllText(SettingsStore.Current.FilePath + ".bad.1"));
        using var written = JsonDocument.Parse(SettingsStore.Current.GetString(SystemService.SaveDataKey));
        using var good = JsonDocument.Parse(Good);
        Assert.Equal(good.RootElement.EnumerateObject().Select(p => p.Name), written.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_store_that_may_not_be_written_tells_the_player_at_start()
    {
        // The store is closed to writing before Start, so the notice must come from the start
        // itself. The reason passed here becomes the end of the notice, and a later save must not
        // create the file.
        SettingsStore.Current.MakeReadOnly("another copy of Bumpfall is using this data folder");
        fx.Start();
        Assert.Equal("Progress is not saved: another copy of Bumpfall is using this data folder.", Notices.Notice);
        fx.Service.SaveUserData(new UserData { LevelIndex = 4 });
        Assert.False(File.Exists(SettingsStore.Current.FilePath));
    }

    [Fact]
    public void A_full_disk_is_one_warning_and_the_game_goes_on()
    {
        // The service starts on a working store, which is then swapped, so that only the saves
        // below can fail.
        fx.Start();
        string folder = Path.Combine(fx.Folder, "gone");
        Directory.CreateDirectory(folder);
        SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
        // A file where the temporary file must go makes every save fail, as a full disk does.
        Directory.CreateDirectory(SettingsStore.Current.FilePath + ".tmp");
        fx.Logs.Clear();
        string dataPath = Platform.DataPath;
        // The data path is pointed at the test folder while the saves fail, so the message has a
        // base for shortening the path. It is static, so the former value is put back afterwards.
        Platform.DataPath = fx.Folder;
        // Three failures in a row must give one log line, not three.
        for (int i = 0; i < 3; i++) fx.Service.Save();
        Platform.DataPath = dataPath;
        Assert.True(fx.Service.SaveFailing);
        Assert.StartsWith("Progress cannot be saved", Notices.Notice);
        // The player and the log see where, but not the account's folders.
        Assert.DoesNotContain(fx.Folder, Notices.Notice);
        Assert.Single(fx.Logs, l => l.Message.StartsWith("Progress cannot be saved"));
        Assert.DoesNotContain(fx.Logs, l => l.Kind is LogKind.Error or LogKind.Exception);
        // With the obstacle gone, a single successful save must clear both the failing state and
        // the notice.
        Directory.Delete(SettingsStore.Current.FilePath + ".tmp");
        fx.Service.Save();
        Assert.False(fx.Service.SaveFailing);
        Assert.Null(Notices.Notice);
    }
}
