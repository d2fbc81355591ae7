/*
 * Checks how JsonRecord turns plain objects into JSON text and back. The nested record classes
 * supply fields of different kinds, visibilities and defaults, and the tests write them, read
 * them, or do both and compare. Reading starts from a constructed object and changes only the
 * fields the text names, so defaults matter throughout. Text that does not fit must surface as a
 * JsonRecordException that says where the trouble is.
 */
using System.Text.Json;

namespace Bumpfall.Engine.Tests.Content;

public sealed class JsonRecordTests
{
    /// <summary>
    /// One public field, one private field marked for serialisation and one private field without
    /// the mark. The properties let the tests read the private ones back.
    /// </summary>
    public class BaseRecord
    {
        public int first = 1;
        [SerializeField] int second = 2;
        int notSerialised = 3;

        public int Second => second;
        public int NotSerialised => notSerialised;
    }

    /// <summary>
    /// Several defaults differ from zero, such as msaa = 1 and mode = Sprint, so a field that was
    /// reset can be told from one that was left alone. The expected text of the first test follows
    /// the declaration order here, so moving or adding a serialised field means changing that text
    /// too.
    /// </summary>
    public sealed class SaveLike : BaseRecord
    {
        public double totalPlayTime;
        public bool vibrationEnabled = true;
        public List<string> testGroupValues = new();
        public float urpDpi;
        public int msaa = 1;
        public string? firstOpenTime;
        public string? userData;
        public FuseMode mode = FuseMode.Sprint;
        [NonSerializedField] public int hidden = 4;
        public FuseTuning? nested;
        public Vector3 where;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.White;
        public int[] counts = [1];
        public FuseRange range;
        public FuseBeeper? sceneReference; // not part of a record
        public Mesh? asset;                // nor is this
    }

    public sealed class LevelRecord
    {
        public int levelIndex;
    }

    /// <summary>
    /// Holds the same kind of number in both widths, so float and double formatting are tested in
    /// one pass.
    /// </summary>
    public sealed class FloatBox
    {
        public float f;
        public double d;
    }

    [Fact]
    public void Fields_are_written_in_declared_order_base_class_first()
    {
        // The exact text also fixes what is left out: hidden, notSerialised, the scene reference,
        // the mesh, and the beeper inside range. Enums are written as numbers, so Sprint appears
        // as 1.
        string json = JsonRecord.ToJson(new SaveLike());

        Assert.Equal(
            """{"first":1,"second":2,"totalPlayTime":0,"vibrationEnabled":true,"testGroupValues":[],"urpDpi":0,"msaa":1,"firstOpenTime":null,"userData":null,"mode":1,"nested":null,"where":[0,0,0],"turn":[0,0,0,1],"tint":[1,1,1,1],"counts":[1],"range":{"min":0,"max":0}}""",
            json);
        Assert.Equal("""{"levelIndex":0}""", JsonRecord.ToJson(new LevelRecord()));
    }

    /// <summary>
    /// Each row pairs a JSON text with a check on the record read from it. Enums are accepted by
    /// number or by name, and a partial nested record keeps its own defaults: only gain is given
    /// for nested, so its steps stays 3.
    /// </summary>
    public static TheoryData<string, Action<SaveLike>> Reads => new()
    {
        { "{}", r => { Assert.Equal(1, r.msaa); Assert.True(r.vibrationEnabled); Assert.Empty(r.testGroupValues); Assert.Null(r.userData); Assert.Equal(2, r.Second); } },
        { """{"msaa":4}""", r => { Assert.Equal(4, r.msaa); Assert.True(r.vibrationEnabled); Assert.Equal(FuseMode.Sprint, r.mode); } },
        { """{"unknown":{"deep":[1,2]},"msaa":2,"alsoUnknown":"x"}""", r => Assert.Equal(2, r.msaa) },
        { """{"hidden":9,"notSerialised":9,"sceneReference":"#x","asset":"primitive:cube"}""",
            r => { Assert.Equal(4, r.hidden); Assert.Equal(3, r.NotSerialised); Assert.Null(r.sceneReference); Assert.Null(r.asset); } },
        { """{"mode":2}""", r => Assert.Equal(FuseMode.Dive, r.mode) },
        { """{"mode":"Idle"}""", r => Assert.Equal(FuseMode.Idle, r.mode) },
        { """{"second":7,"testGroupValues":["a",""],"userData":null}""", r => { Assert.Equal(7, r.Second); Assert.Equal(["a", ""], r.testGroupValues); } },
        { """{"nested":{"gain":5,"tags":["q"],"next":{"steps":8}},"range":{"max":3}}""",
            r => { Assert.Equal(5f, r.nested!.gain); Assert.Equal(3, r.nested.steps); Assert.Equal(8, r.nested.next!.steps); Assert.Equal(3f, r.range.max); } },
        { """{"where":[1,2,3],"tint":[0,0.5,1],"counts":[],"turn":[0,0,0,1]}""",
            r => { Assert.Equal(new Vector3(1, 2, 3), r.where); Assert.Equal(new Color(0, 0.5f, 1), r.tint); Assert.Empty(r.counts); } },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Missing_keys_keep_the_constructor_defaults_and_extra_keys_are_ignored(string json, Action<SaveLike> check)
    {
        check(JsonRecord.FromJson<SaveLike>(json)!);
    }

    [Fact]
    public void A_record_reads_back_what_was_written_including_json_text_inside_a_string()
    {
        string inner = JsonRecord.ToJson(new LevelRecord { levelIndex = 41 });
        var record = new SaveLike
        {
            userData = inner,
            firstOpenTime = "12/23/2026 13:45:00 \"quoted\" back\\slash\nnew line\ttab \u0001 ünï 日本 😀",
            testGroupValues = ["a", "b"],
            nested = new FuseTuning { gain = 0.3f, tags = ["x"] },
            where = new Vector3(0.1f, -2, 3),
            counts = [4, 5],
            range = new FuseRange { min = -1, max = 1 },
            totalPlayTime = 1234.5678901234,
        };

        string json = JsonRecord.ToJson(record);
        using (JsonDocument.Parse(json)) { } // well-formed for any JSON reader
        var back = JsonRecord.FromJson<SaveLike>(json)!;

        Assert.Equal(record.firstOpenTime, back.firstOpenTime);
        Assert.Equal(41, JsonRecord.FromJson<LevelRecord>(back.userData!)!.levelIndex);
        // Comparing the two texts covers every written field at once, without listing them.
        Assert.Equal(json, JsonRecord.ToJson(back));
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, which a float cannot hold; the literal itself already rounds to
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(float.Epsilon)]          // smallest subnormal
    [InlineData(1.17549421E-38f)]        // largest subnormal
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_read_back_bit_for_bit(float value)
    {
        // Dividing in double precision gives d digits that a float would lose, so a double written
        // through a float is caught.
        var box = new FloatBox { f = value, d = value / 7.0 };

        var back = JsonRecord.FromJson<FloatBox>(JsonRecord.ToJson(box))!;

        // Bits are compared because -0 and 0 are equal as numbers.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(box.d), BitConverter.DoubleToInt64Bits(back.d));
    }

    /// <summary>
    /// Paths in the messages count from zero, so the bad second entry is testGroupValues[1].
    /// 99999999999 is a whole number but exceeds the Int32 maximum of 2147483647. Empty text is an
    /// error, unlike the literal null in the next test.
    /// </summary>
    [Theory]
    [InlineData("", "Not JSON")]
    [InlineData("not json", "Not JSON")]
    [InlineData("{\"msaa\":", "Not JSON")]
    [InlineData("{\"msaa\":1} trailing", "Not JSON")]
    [InlineData("[1, 2]", "Expected a JSON object")]
    [InlineData("42", "Expected a JSON object")]
    [InlineData("{\"msaa\":\"four\"}", "msaa: expected a whole number")]
    [InlineData("{\"msaa\":99999999999}", "msaa: 99999999999 is not a whole number that fits a Int32")]
    [InlineData("{\"testGroupValues\":[\"a\",3]}", "testGroupValues[1]: expected a string")]
    [InlineData("{\"mode\":\"Flying\"}", "mode: 'Flying' is not a member")]
    public void Text_that_does_not_fit_throws_a_record_exception_naming_the_place(string json, string expected)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<SaveLike>(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_json_null_literal_reads_as_no_record_and_overwrite_keeps_unnamed_fields()
    {
        Assert.Null(JsonRecord.FromJson<SaveLike>("null"));

        var target = new SaveLike { msaa = 4, userData = "keep" };
        // Overwriting works on the given object: unnamed fields keep their current values, here
        // msaa = 4, not the constructor's 1.
        JsonRecord.FromJsonOverwrite("""{"vibrationEnabled":false,"extra":1}""", target);

        Assert.False(target.vibrationEnabled);
        Assert.Equal(4, target.msaa);
        Assert.Equal("keep", target.userData);
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJsonOverwrite("{", target));
    }

    [Fact]
    public void A_record_that_holds_itself_throws_instead_of_overflowing_the_stack()
    {
        var loop = new FuseTuning();
        // The shortest possible loop. A stack overflow cannot be caught in .NET and would end the
        // whole test process, so the writer has to notice the loop itself.
        loop.next = loop;

        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(loop));
    }
}
