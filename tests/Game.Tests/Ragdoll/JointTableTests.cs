/*
 * Checks the controller's joint table after ManualStart, and how the controller copes with bodies
 * that lack parts. The first test reads the private dictionary by reflection and compares one
 * entry for each row of expected values. The others leave parts out of the fixture's body, run
 * steps under a log capture and count the errors. A missing arm is reported for its two parts,
 * while missing hips or a missing lower leg gives one report in all.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class JointTableTests : RagdollFixture
{
    // part, parent, rest angle, swing axis (rest axis is always the parent's z)
    public static TheoryData<string, string, float, Vector3> Rows => new()
    {
        { "ThighL", "Hips", 180f, -Vector3.UnitX },
        { "ThighR", "Hips", 180f, -Vector3.UnitX },
        { "LegL", "ThighL", 0f, -Vector3.UnitX },
        { "LegR", "ThighR", 0f, -Vector3.UnitX },
        { "UpperArmL", "Hips", 180f, -Vector3.UnitX },
        { "UpperArmR", "Hips", 180f, -Vector3.UnitX },
        { "ForearmL", "UpperArmL", 0f, Vector3.UnitX },
        { "ForearmR", "UpperArmR", 0f, Vector3.UnitX },
        { "Head", "Hips", 0f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_jointed_part_hangs_from_its_parent_with_its_rest_offset_and_swing_axis(string part, string parent, float restAngle, Vector3 axis)
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        body.Control.ManualStart(new OwnerLog());
        // The lookup goes by field name, so renaming jointInfos makes Get throw
        // MissingFieldException.
        var table = Get<Dictionary<ManPart, JointInfo>>(body.Control, "jointInfos");

        var info = table[Array.Find(body.Parts, p => p.Name == part)!];

        Assert.Equal(parent, info.parent.Name);
        Assert.Equal(Vector3.UnitZ, info.defaultRotationAxisInParentLocal);
        Assert.Equal(restAngle, info.defaultRotationAngle);
        Assert.Equal(axis, info.rotationAxisInParentLocal);
        Assert.Equal(9, table.Count); // the hips hang from nothing
    }

    [Fact]
    public void Driving_a_part_without_a_table_entry_logs_and_applies_no_torque()
    {
        // A body without its left arm still runs: the missing joints are reported, not thrown.
        var body = BuildBody(Vector3.Zero, gravity: false, "UpperArmL", "ForearmL");
        using var log = new LogCapture();
        body.Control.ManualStart(new OwnerLog());

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);

        // The message is compared whole, and the count of two after a single step matches the two
        // omitted parts.
        Assert.Equal(2, log.Of(LogKind.Error).Count(m => m == "知らないパーツ"));
    }

    [Theory]
    [InlineData("Hips")]
    [InlineData("LegR")]
    public void A_body_without_hips_or_a_lower_leg_is_reported_once_and_left_alone(string missing)
    {
        var body = BuildBody(Vector3.Zero, gravity: false, missing);
        // Opened before ManualStart, so a report made there and one made by a later step would
        // both be counted.
        using var log = new LogCapture();

        body.Control.ManualStart(new OwnerLog());
        // Three steps show that the report is not repeated: one error for each step would make
        // Assert.Single fail.
        for (int i = 0; i < 3; i++) body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);

        Assert.Single(log.Of(LogKind.Error), m => m.Contains(missing));
    }
}
