public sealed partial class Level
{
    /// <summary>
    /// Both stay null until BuildAimArrow runs and are then switched together, so testing the shaft
    /// answers for the head too.
    /// </summary>
    Transform? aimShaft;
    Transform? aimHead;

    /// <summary>True while the ground line that shows the dragged aim is drawn.</summary>
    public bool AimArrowVisible => aimShaft != null && aimShaft.SceneObject.ActiveSelf;

    /// <summary>A flat line on the ground from the player with a diamond head; no collider, no shadow.</summary>
    void BuildAimArrow()
    {
        // One material serves both pieces; its colour is read here once, when the arrow is built.
        var material = new Material(MaterialShader.Transparent, Feel.AimColor) { Name = "AimArrow" };
        aimShaft = AimPiece("AimShaft", material);
        aimHead = AimPiece("AimHead", material);
    }

    Transform AimPiece(string name, Material material)
    {
        var o = new SceneObject(name);
        o.SetParent(SceneObject, keepWorldPlacement: false);
        o.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>("primitive:cube");
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        // Hidden until UpdateAimArrow first finds a reason to show it.
        o.SetActive(false);
        return o.Transform;
    }

    /// <summary>Shows the run's direction while the button is held and dragged off the target line.</summary>
    void UpdateAimArrow()
    {
        if (aimShaft == null || aimHead == null || Player == null) return;
        var feel = Feel;
        Vector3 d = Player.AimDirection;
        float? ground = Player.Control.GroundHeight;
        // The length test rejects a zero direction, which would give LookRotation nothing to face;
        // the null test is what allows ground!.Value below.
        bool show = State == StateType.None && Player.AimHeld && ground != null && d.LengthSquared() > 0.5f
            && MathF.Abs(Player.AimDegrees) >= feel.AimMinDegrees && Player.DamageMotionCountDown <= 0f;
        if (aimShaft.SceneObject.ActiveSelf != show)
        {
            aimShaft.SceneObject.SetActive(show);
            aimHead.SceneObject.SetActive(show);
        }
        if (!show) return;

        Vector3 p = Player.Position;
        // The pieces are 0.02 thick, so a centre 0.03 up leaves their underside 0.02 clear of the
        // ground and they don't flicker against it.
        Vector3 start = new(p.X, ground!.Value + 0.03f, p.Z);
        Quaternion r = EngineMath.LookRotation(d, Vector3.UnitY);
        float length = feel.AimLength, width = feel.AimWidth;
        const float gap = 0.45f;
        // A cube scales about its centre, hence the half length: with a unit d and length 2 the
        // centre is 1.45 out and the shaft spans 0.45 to 2.45.
        aimShaft.SetPositionAndRotation(start + d * (gap + length * 0.5f), r);
        aimShaft.LocalScale = new Vector3(width, 0.02f, length);
        float head = width * 2.6f;
        // The 45 degree turn about the piece's own up axis points a corner forward, making the
        // square a diamond centred on the shaft's far end.
        aimHead.SetPositionAndRotation(start + d * (gap + length), r * EngineMath.AngleAxis(45f, Vector3.UnitY));
        aimHead.LocalScale = new Vector3(head, 0.02f, head);
    }
}
