/*
 * Checks what a body part does with a contact: it passes it to the controller's owner at once,
 * preceded by a separate call for a hard hit on ground, and gimmick hits wait until the
 * controller's next step reports them merged. The tests build a body without gravity, start it
 * with an OwnerLog that records calls as text, and feed made-up collisions straight to the part
 * handlers, so no simulation runs. ManualStart has to come first, since an unstarted part drops
 * its contacts.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class ContactTests : RagdollFixture
{
    /// <summary>
    /// Both squares are exactly 6.25 in binary, so the sum meets the threshold with no rounding.
    /// </summary>
    static readonly Vector3 exactlyThreshold = new(2.5f, 2.5f, 0f); // squared length 12.5

    (Body Body, OwnerLog Owner) Started()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        var owner = new OwnerLog();
        body.Control.ManualStart(owner);
        return (body, owner);
    }

    /// <summary>
    /// The object lies 50 m down, away from the body, so the contacts are the ones a test makes by
    /// hand. A Ground can sit on the object or only on its parent, to check that the lookup climbs.
    /// </summary>
    static Collider Thing(string name, bool ground = false, bool groundOnParent = false, bool gimmick = false)
    {
        var o = new SceneObject(name);
        if (groundOnParent)
        {
            var parent = new SceneObject(name + "Parent");
            parent.AddComponent<Ground>();
            o.SetParent(parent);
        }
        if (ground) o.AddComponent<Ground>();
        if (gimmick) o.AddComponent<Gimmick>();
        o.Transform.Position = new Vector3(0, -50, 0);
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Squared speeds against 12.5: just above is 12.5001, the ancestor case 25, the slow case 1.
    /// The last row is 81 but has no Ground, so speed alone is not enough.
    /// </summary>
    public static TheoryData<string, bool, bool, Vector3, string[]> Classification => new()
    {
        // Exactly the threshold is not a hard hit; just above it is, and it comes first.
        { "ground at the threshold", true, false, exactlyThreshold, ["enter LegL floor"] },
        { "ground just above", true, false, exactlyThreshold + new Vector3(0, 0, 0.01f), ["ground LegL floor", "enter LegL floor"] },
        { "ground on an ancestor", false, true, new Vector3(0, -5, 0), ["ground LegL floor", "enter LegL floor"] },
        { "slow ground", true, false, new Vector3(0, -1, 0), ["enter LegL floor"] },
        { "not ground", false, false, new Vector3(0, -9, 0), ["enter LegL floor"] },
    };

    [Theory]
    [MemberData(nameof(Classification))]
    public void A_hard_ground_hit_reaches_the_owner_before_the_contact_itself(string why, bool ground, bool groundOnParent, Vector3 relative, string[] expected)
    {
        var (body, owner) = Started();
        var floor = Thing("floor", ground, groundOnParent);
        var leg = body.Man.Parts.LegL!;

        leg.OnCollisionEnter(MakeCollision(leg.GetComponent<Collider>()!, floor, relative));

        Assert.True(expected.SequenceEqual(owner.Calls), $"{why}: {string.Join(", ", owner.Calls)}");
    }

    [Fact]
    public void A_part_that_was_never_started_ignores_its_contacts()
    {
        var body = BuildBody(Vector3.Zero, gravity: false);
        var floor = Thing("floor", ground: true);
        var leg = body.Man.Parts.LegL!;
        var hits = new List<Vector3>();
        floor.SceneObject.AddComponent<Gimmick>().GetOrCreateOnHit().AddListener(a => hits.Add(a.Velocity));

        leg.OnCollisionEnter(MakeCollision(leg.GetComponent<Collider>()!, floor, new Vector3(0, -9, 0)));
        // Starting and stepping only after the contact shows that it was dropped, not kept for
        // later.
        body.Control.ManualStart(new OwnerLog());
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);

        Assert.Empty(hits);
    }

    [Fact]
    public void Gimmick_contacts_merge_to_one_report_per_gimmick_with_the_latest_velocity_in_first_contact_order()
    {
        var (body, owner) = Started();
        var first = Thing("bumper", gimmick: true);
        var second = Thing("crate", gimmick: true);
        var reports = new List<string>();
        foreach (var c in new[] { first, second })
        {
            c.GetComponent<Gimmick>()!.GetOrCreateOnHit().AddListener(a =>
                reports.Add($"{a.Sender.Name} {a.Velocity.X} {(a.Attacker == body.Control ? "by body" : "by ?")}"));
        }
        var p = body.Man.Parts;

        // The bumper is hit at 1 and again at 3, with the crate between: its velocity becomes 3
        // but it keeps first place in the report.
        Touch(p.LegL!, first, 1f);
        Touch(p.ThighR!, second, 2f);
        Touch(p.Head!, first, 3f);
        Assert.Empty(reports); // nothing is reported until the controller's step

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);
        Assert.Equal(["bumper 3 by body", "crate 2 by body"], reports);
        Assert.Equal(3, owner.Calls.Count); // every contact still reached the owner

        body.Control.ManualFixedUpdate(Step, ManControl.Motion.Idle, Vector3.UnitZ, 1f);
        Assert.Equal(2, reports.Count); // emptied after reporting
    }

    [Fact]
    public void A_gimmick_destroyed_before_the_step_is_skipped_and_one_that_is_also_ground_gets_both()
    {
        var (body, owner) = Started();
        var gone = Thing("gone", gimmick: true);
        var both = Thing("ledge", ground: true, gimmick: true);
        var reports = new List<string>();
        gone.GetComponent<Gimmick>()!.GetOrCreateOnHit().AddListener(a => reports.Add("gone"));
        both.GetComponent<Gimmick>()!.GetOrCreateOnHit().AddListener(a => reports.Add("ledge"));
        var leg = body.Man.Parts.LegR!;

        Touch(leg, gone, 1f);
        // A speed of 5 is 25 squared, over the threshold, so the ledge counts as a hard ground hit
        // as well as a gimmick hit.
        Touch(leg, both, 5f);
        // The hit is already stored when its gimmick disappears, so the step has to cope with a
        // dead entry.
        Scene.DestroyImmediate(gone.SceneObject);
        body.Control.ManualFixedUpdate(Step, ManControl.Motion.None, Vector3.Zero, 1f);

        Assert.Equal(["ledge"], reports);
        Assert.Contains("ground LegR ledge", owner.Calls);
    }

    [Fact]
    public void Triggers_are_forwarded_to_the_owner()
    {
        var (body, owner) = Started();
        var zone = Thing("zone");
        body.Man.Parts.Hips!.OnTriggerEnter(zone);
        Assert.Equal(["trigger Hips zone"], owner.Calls);
    }

    static void Touch(ManPart part, Collider other, float speed)
        => part.OnCollisionEnter(MakeCollision(part.GetComponent<Collider>()!, other, new Vector3(speed, 0, 0)));
}
