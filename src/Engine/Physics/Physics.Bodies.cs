/*
 * Mirrors the engine's rigid bodies and colliders in the Jitter world. A collider joins the
 * nearest live body at or above its object, or else gets a static Jitter body of its own; its
 * shapes are built and moved by Place. Changes to a body's colliders mark its mass dirty, and
 * UpdateMass later finds the centre of mass, puts the shapes around it and sets the Jitter pose.
 * SyncTransforms carries transform changes into the world, using stamps to skip what has not
 * moved. The scratch lists are shared by these methods, so a call made inside a loop over one must
 * not refill it.
 */
using System.Numerics;
using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bumpfall.Engine;

public static partial class Physics
{
    static readonly List<RigidBody> bodies = new();
    static readonly List<Collider> allColliders = new();
    static readonly List<Collider> staticColliders = new();
    /// <summary>
    /// Keyed by shape id: Place adds the entries and RemoveShapes takes them out, so a rebuilt
    /// collider's old shapes no longer resolve to it.
    /// </summary>
    static readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// AddBody and RemoveBody walk this list while calling AddCollider and RemoveCollider, which
    /// must therefore leave it alone; Place uses scratchShapes instead.
    /// </summary>
    static readonly List<Collider> scratchColliders = new();
    static readonly List<RigidBodyShape> scratchShapes = new();

    /// <summary>Live rigid bodies in the order they entered the world.</summary>
    public static IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Colliders in the world, in the order they entered it.</summary>
    public static IReadOnlyList<Collider> Colliders => allColliders;

    /// <summary>Moves on whenever a collider enters or leaves the world, so a list drawn from <see cref="Colliders"/> knows when to be gathered again.</summary>
    public static int CollidersVersion { get; private set; }

    /// <summary>
    /// Null for a shape without an entry; the narrow-phase filter then treats the pair as solid
    /// rather than as a trigger overlap.
    /// </summary>
    internal static Collider? OwnerOf(RigidBodyShape shape) => shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    /// <summary>
    /// Walks up from the collider's own object, and the nearest body wins. A RigidBody component
    /// that is not in the world is passed over, so the collider can land on a body farther up or
    /// become static.
    /// </summary>
    static RigidBody? FindBody(Collider c)
    {
        for (SceneObject? o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    // Jitter keeps each body's contacts and connected bodies in collections that start empty and grow
    // on the first touches, so every new level allocated in its first seconds of play. They are sized
    // when the body is made instead. Jitter does not expose them: found by name, and skipped if gone.
    const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    internal static readonly FieldInfo? contactsField = typeof(JBody).GetField("InternalContacts", Internal);
    internal static readonly FieldInfo? connectionsField = typeof(JBody).GetField("InternalConnections", Internal);
    const int PresizedContacts = 8;

    static void Presize(JBody b)
    {
        (contactsField?.GetValue(b) as HashSet<Arbiter>)?.EnsureCapacity(PresizedContacts);
        // Only ever raises the capacity: a List throws when its capacity is set below its count.
        if (connectionsField?.GetValue(b) is List<JBody> list && list.Capacity < PresizedContacts) list.Capacity = PresizedContacts;
    }

    /// <summary>
    /// Does nothing for a body already in the world. The order matters: rb.body must be set before
    /// the colliders are added again, because FindBody accepts only bodies that have one, and
    /// UpdateMass must follow so that it counts them.
    /// </summary>
    internal static void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        rb.syncedStamp = -1;
        rb.Transform.WatchedByPhysics = true;
        JBody b = World.CreateRigidBody();
        Presize(b);
        b.Tag = rb;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.EnableGyroscopicForces = false;
        SubscribeEvents(b);
        rb.body = b;
        bodies.Add(rb);
        rb.ApplyDamping();
        rb.ApplySleep();

        // Colliders that are already in the world and belong under this body now move with it.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            Collider c = scratchColliders[i];
            // A collider under a nearer body of its own stays there. The others leave their static
            // body, or the body farther up that held them, and come in again through FindBody.
            if (!c.registered || FindBody(c) != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        scratchColliders.Clear();
        Transform t = rb.Transform;
        // All baselines start at the present pose, so the next sync does not take the body's
        // arrival for a jump.
        rb.steppedPosition = rb.lastPosition = t.Position;
        rb.steppedRotation = rb.lastRotation = t.Rotation;
        rb.kinematicDriven = false;
        // AddCollider only marks the mass dirty. This call computes it, and it also gives the new
        // Jitter body its position and orientation, even when there are no colliders.
        UpdateMass(rb);
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        JointsChanged();
    }

    /// <summary>
    /// Joints are released first, while the Jitter body still exists. The colliders come off before
    /// rb.body is cleared, because BodyOf needs it to detach their shapes.
    /// </summary>
    internal static void RemoveBody(RigidBody rb)
    {
        JBody? b = rb.body;
        if (b == null) return;
        ReleaseJointsOf(rb);
        scratchColliders.Clear();
        // A copy, because RemoveCollider takes each collider out of rb.colliders during the loop.
        // It also remembers which ones to add back.
        scratchColliders.AddRange(rb.colliders);
        for (int i = 0; i < scratchColliders.Count; i++) RemoveCollider(scratchColliders[i]);
        // From here on FindBody passes this body over, so the colliders added back below do not
        // attach to it again. They may still find a body farther up.
        rb.body = null;
        bodies.Remove(rb);
        ForgetIgnores(b);
        world!.Remove(b);
        // Colliders that stay live without the body become static in place.
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            if (scratchColliders[i].IsActiveAndEnabled) AddCollider(scratchColliders[i]);
        }
        scratchColliders.Clear();
        rb.ClearPending();
        rb.ForgetVelocity();
    }

    /// <summary>
    /// Takes the body out and puts it back with its velocity kept. The velocities are read first
    /// because RemoveBody forgets them, and written last because AddBody sets the stored ones. An
    /// inactive body is left out of the world.
    /// </summary>
    internal static void RebuildBody(RigidBody rb)
    {
        if (rb.body == null) return;
        Vector3 v = rb.Velocity, w = rb.AngularVelocity;
        RemoveBody(rb);
        if (rb.IsActiveAndEnabled) AddBody(rb);
        if (rb.body != null && !rb.IsKinematic)
        {
            rb.body.Velocity = v.ToJ();
            rb.body.AngularVelocity = w.ToJ();
        }
    }

    /// <summary>
    /// Registers a collider once; a second call returns at once. With a body above it, its shapes
    /// go onto that body; otherwise it gets a static body that carries its position and rotation.
    /// </summary>
    internal static void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.syncedStamp = -1;
        c.Transform.WatchedByPhysics = true;
        allColliders.Add(c);
        CollidersVersion++;
        RigidBody? rb = FindBody(c);
        if (rb != null)
        {
            c.attached = rb;
            rb.colliders.Add(c);
            // Uses the centre of mass known so far, which this collider may shift. The dirty flag
            // makes UpdateMass place every collider of the body again around the new centre.
            PlaceOnBody(c, rb, rb.CenterOfMassRaw);
            rb.massDirty = massPending = true;
        }
        else
        {
            JBody b = World.CreateRigidBody();
            Presize(b);
            b.Tag = c;
            SubscribeEvents(b);
            Transform t = c.Transform;
            c.syncedPosition = t.Position;
            c.syncedRotation = t.Rotation;
            b.Position = c.syncedPosition.ToJ();
            b.Orientation = c.syncedRotation.ToJ();
            c.staticBody = b;
            staticColliders.Add(c);
            // The static body holds the pose, so the shapes sit at its origin unturned and take
            // just the scale. SyncStatic can then move the collider by moving the body.
            Place(c, b, Vector3.Zero, Quaternion.Identity, t.LossyScale, false);
            b.MotionType = MotionType.Static;
        }
        ApplyMaterial(c);
    }

    /// <summary>
    /// Pairs and shapes go first, while attached or staticBody still tells BodyOf where the shapes
    /// are. The former body's mass is only marked dirty, so removing several colliders costs one
    /// recomputation.
    /// </summary>
    internal static void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        ForgetPairsOf(c);
        RemoveShapes(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.massDirty = massPending = true;
        }
        else if (c.staticBody != null)
        {
            staticColliders.Remove(c);
            ForgetIgnores(c.staticBody);
            world!.Remove(c.staticBody);
        }
        allColliders.Remove(c);
        CollidersVersion++;
        c.attached = null;
        c.staticBody = null;
        c.registered = false;
        c.placed = false;
    }

    /// <summary>
    /// Clears the collider's own state and nothing else: the world, shapeOwners and the collider
    /// lists stay as they are, unlike in RemoveCollider.
    /// </summary>
    static void ResetCollider(Collider c)
    {
        c.shapes.Clear();
        c.attached = null;
        c.staticBody = null;
        c.registered = false;
        c.placed = false;
    }

    /// <summary>
    /// The body is noted before RemoveCollider clears it, so its mass is brought up to date even
    /// when the collider does not return or attaches elsewhere.
    /// </summary>
    internal static void RebuildCollider(Collider c)
    {
        RigidBody? rb = c.attached;
        RemoveCollider(c);
        if (c.IsActiveAndEnabled) AddCollider(c);
        if (rb != null) FlushMass(rb);
    }

    static JBody? BodyOf(Collider c) => c.attached?.body ?? c.staticBody;

    static void RemoveShapes(Collider c)
    {
        JBody? b = BodyOf(c);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwners.Remove(c.shapes[i].ShapeId);
            // Preserve stops Jitter from recomputing mass for each shape; UpdateMass does that
            // once for the whole body.
            if (b != null && c.shapes[i].RigidBody == b) b.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        c.placed = false;
    }

    /// <summary>Places a collider's shapes for its body, rebuilding them when they cannot be moved in place.</summary>
    static void Place(Collider c, JBody b, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        // Exact comparison with the last placement. A mesh edited in place keeps the same pose, so
        // it is asked about separately.
        if (c.placed && position == c.placedPosition && rotation == c.placedRotation && scale == c.placedScale
            && !(c is MeshCollider m && m.MeshChanged)) return;
        // TryPlace moves existing shapes where it can. A convex mesh just gets a new translation
        // and matrix, while a triangle mesh has the pose baked into its vertices and returns false
        // for a new one, which leads to a rebuild.
        if (!c.placed || !c.TryPlace(position, rotation, scale))
        {
            if (c.shapes.Count > 0)
            {
                ForgetPairsOf(c);
                RemoveShapes(c);
            }
            scratchShapes.Clear();
            c.Build(scratchShapes, position, rotation, scale, dynamic);
            for (int i = 0; i < scratchShapes.Count; i++)
            {
                RigidBodyShape s = scratchShapes[i];
                c.shapes.Add(s);
                shapeOwners[s.ShapeId] = c;
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            scratchShapes.Clear();
        }
        // Setting the pose refits the shapes' boxes in the broad phase, which a resting body would not do by itself.
        b.Position = b.Position;
        c.placed = true;
        // Relative to the Jitter body's origin, so for an attached collider the centre of mass is
        // already subtracted. SyncBody compares against these values.
        c.placedPosition = position;
        c.placedRotation = rotation;
        c.placedScale = scale;
    }

    /// <summary>Places a collider relative to its body's centre of mass <paramref name="com"/> (object frame).</summary>
    static void PlaceOnBody(Collider c, RigidBody rb, Vector3 com)
    {
        // Jitter places a body by its centre of mass, so a collider at (0, 1, 0) on a body with
        // its centre at (0, 0.25, 0) goes to (0, 0.75, 0). The last argument makes a mesh collider
        // use its hull on a body that is not kinematic.
        RelativePlacement(c, rb, out Vector3 pos, out Quaternion rot);
        Place(c, rb.body!, pos - com, rot, c.Transform.LossyScale, !rb.IsKinematic);
    }

    static void RelativePlacement(Collider c, RigidBody rb, out Vector3 pos, out Quaternion rot)
    {
        // Exact zero and identity, free of rounding that SyncBody's exact comparison would take
        // for a move.
        if (c.SceneObject == rb.SceneObject)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        Transform bt = rb.Transform, ct = c.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        // World offset turned into the body's frame, with the body's scale left in. For a body
        // turned 90 degrees about Y, a collider 2 m away along world -Z gets (2, 0, 0).
        pos = Vector3.Transform(ct.Position - bt.Position, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
    }

    /// <summary>
    /// Brings a dirty mass up to date now rather than at the next sync. Joints call it before they
    /// are created, since the centre of mass sets the Jitter position they anchor to.
    /// </summary>
    internal static void FlushMass(RigidBody rb)
    {
        if (rb.massDirty && rb.body != null) UpdateMass(rb);
    }

    /// <summary>Centre of mass from the shapes' volumes, inertia about it, scaled to the body's mass.</summary>
    internal static void UpdateMass(RigidBody rb)
    {
        // Works in two passes, because inertia must be taken about a centre that is not known
        // until the first is done. The first places the shapes around the object's origin and
        // averages their centres; the second places them around the result and sums their inertia.
        JBody? b = rb.body;
        if (b == null) return;
        rb.massDirty = false;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        bool share = true;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            Collider c = rb.colliders[i];
            // Stays true while all colliders sit on the body's own object and none is a mesh. One
            // transform stamp then covers them all, and Unmoved and MarkSynced can skip the
            // per-collider work.
            share &= c.SceneObject == rb.SceneObject && c is not MeshCollider;
            PlaceOnBody(c, rb, Vector3.Zero);
            // Triggers and flat shapes are still placed but add no mass.
            if (c.IsTrigger || !c.HasVolume) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                c.shapes[s].CalculateMassInertia(out _, out JVector com, out float m);
                if (!float.IsFinite(m) || m <= 0f) continue;
                total += m;
                // Weighted by volume: a shape of 1 at x = 0 and one of 3 at x = 2 put the centre
                // at x = 1.5.
                weighted += com.ToN() * m;
            }
        }
        rb.collidersShareStamp = share;
        Vector3 center = total > 0f ? weighted / total : Vector3.Zero;
        Matrix4x4 inertia = default;
        float volumeMass = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            Collider c = rb.colliders[i];
            PlaceOnBody(c, rb, center);
            if (c.IsTrigger || !c.HasVolume) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                c.shapes[s].CalculateMassInertia(out JSymmetricMatrix local, out _, out float m);
                if (!float.IsFinite(m) || m <= 0f) continue;
                volumeMass += m;
                inertia += JitterConvert.ToN(in local);
            }
        }
        float mass = rb.Mass;
        // Shapes report mass at unit density, so a total of 4 on a body of mass 2 halves the
        // inertia. With no volume to go by, the body gets the inertia of a solid cube with 1 m
        // sides, mass / 6.
        if (volumeMass > 0f) inertia *= mass / volumeMass;
        else inertia = Matrix4x4.Identity * (mass / 6f);
        inertia.M44 = 1f;
        if (rb.overrideInertia)
        {
            // The override replaces the computed tensor, as moments along the object's own axes;
            // the centre of mass still comes from the shapes.
            Vector3 d = rb.InertiaTensor;
            inertia = new Matrix4x4(d.X, 0, 0, 0, 0, d.Y, 0, 0, 0, 0, d.Z, 0, 0, 0, 0, 1);
        }
        Inertia.Principal(inertia, out Vector3 principal, out Quaternion axes);
        rb.SetMassProperties(center, principal, axes);
        var js = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(in js, mass, false);
        Transform t = rb.Transform;
        // The Jitter body sits at the centre of mass, not at the object's origin, so its position
        // shifts whenever the centre does, even if the object stays put.
        b.Position = (t.Position + Vector3.Transform(center, t.Rotation)).ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
    }

    internal static void ApplyMaterial(Collider c)
    {
        JBody? b = BodyOf(c);
        if (b == null) return;
        if (c.attached == null)
        {
            b.Friction = c.Friction;
            b.Restitution = c.Bounciness;
            return;
        }
        // Jitter keeps one material per body: the average of its solid colliders.
        float f = 0f, r = 0f;
        int n = 0;
        List<Collider> list = c.attached.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsTrigger) continue;
            f += list[i].Friction;
            r += list[i].Bounciness;
            n++;
        }
        // A body with nothing but triggers keeps its current material; this also avoids dividing
        // by zero. Otherwise frictions of 0.2 and 0.6 give 0.4.
        if (n == 0) return;
        b.Friction = f / n;
        b.Restitution = r / n;
    }

    /// <summary>
    /// Syncs first, so that the boxes are computed for the present pose; a time step of 0 adds no
    /// stretch for motion.
    /// </summary>
    internal static void RefreshBounds(Collider c)
    {
        if (c.attached != null) SyncBody(c.attached);
        else SyncStatic(c);
        for (int i = 0; i < c.shapes.Count; i++) c.shapes[i].UpdateWorldBoundingBox(0f);
    }

    /// <summary>
    /// Applies transform changes made since the last step: moved, turned or scaled static colliders
    /// and kinematic bodies follow their objects, and a dynamic body whose transform was set jumps there.
    /// </summary>
    internal static void SyncTransforms()
    {
        if (world == null) return;
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (int i = 0; i < staticColliders.Count; i++) SyncStatic(staticColliders[i]);
        syncedVersion = Transform.ChangeVersion;
    }

    // Transform change count at the last full sync; queries skip the sync while nothing moved.
    static int syncedVersion = -1;

    internal static void SyncBody(RigidBody rb)
    {
        JBody? b = rb.body;
        if (b == null) return;
        // The cheap way out for a body at rest. A dirty mass always goes on, whatever the stamps
        // say.
        if (!rb.massDirty && Unmoved(rb)) return;
        for (int k = 0; k < rb.colliders.Count; k++)
        {
            Collider c = rb.colliders[k];
            RelativePlacement(c, rb, out Vector3 pos, out Quaternion rot);
            // The same subtraction as in PlaceOnBody, so an unmoved collider compares equal. One
            // that moved against its body shifts the centre of mass, so it needs the full
            // UpdateMass rather than a new pose.
            if (pos - rb.CenterOfMassRaw != c.placedPosition || rot != c.placedRotation
                || c.Transform.LossyScale != c.placedScale || (c is MeshCollider m && m.MeshChanged)) rb.massDirty = true;
        }
        Transform t = rb.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (rb.massDirty) UpdateMass(rb);
        else if (p != rb.lastPosition || q != rb.lastRotation)
        {
            b.Position = (p + Vector3.Transform(rb.CenterOfMassRaw, q)).ToJ();
            b.Orientation = q.ToJ();
            rb.lastPosition = p;
            rb.lastRotation = q;
            // A dynamic body whose transform was set jumps: its stepped pose moves along with it,
            // and it is woken so that it reacts at its new place.
            if (b.MotionType == MotionType.Dynamic)
            {
                rb.steppedPosition = p;
                rb.steppedRotation = q;
                rb.WakeUp();
            }
        }
        MarkSynced(rb);
    }

    /// <summary>Whether neither the body's object nor any of its colliders' objects moved since the last sync.</summary>
    static bool Unmoved(RigidBody rb)
    {
        if (rb.Transform.Stamp != rb.syncedStamp) return false;
        // A collider added or removed since marks the mass dirty, so this never skips a new one.
        if (rb.collidersShareStamp) return true;
        for (int k = 0; k < rb.colliders.Count; k++)
        {
            Collider c = rb.colliders[k];
            // Editing a mesh does not have to touch the transform, so the stamp alone would miss
            // it.
            if (c.Transform.Stamp != c.syncedStamp || (c is MeshCollider m && m.MeshChanged)) return false;
        }
        return true;
    }

    /// <summary>Notes the body and its colliders as in step with their transforms.</summary>
    internal static void MarkSynced(RigidBody rb)
    {
        rb.syncedStamp = rb.Transform.Stamp;
        // Unmoved returns before it reads the colliders' stamps in this case, so they need no
        // update.
        if (rb.collidersShareStamp) return;
        for (int k = 0; k < rb.colliders.Count; k++) rb.colliders[k].syncedStamp = rb.colliders[k].Transform.Stamp;
    }

    internal static void SyncStatic(Collider c)
    {
        JBody? b = c.staticBody;
        if (b == null) return;
        Transform t = c.Transform;
        if (t.Stamp == c.syncedStamp && !(c is MeshCollider m && m.MeshChanged)) return;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        // The stamp tells that something changed, not what. Dependent bodies are woken for a real
        // move or turn; scale and mesh changes are left to Place below.
        if (p != c.syncedPosition || q != c.syncedRotation)
        {
            c.syncedPosition = p;
            c.syncedRotation = q;
            b.Position = p.ToJ();
            b.Orientation = q.ToJ();
            WakeTouching(b);
        }
        Place(c, b, Vector3.Zero, Quaternion.Identity, t.LossyScale, false);
        c.syncedStamp = t.Stamp;
    }

    // A static collider that moves must wake what rests on it, or sleeping bodies would hang in the air.
    static void WakeTouching(JBody b)
    {
        foreach (var arbiter in b.Contacts)
        {
            // A contact can list the moved body on either side, so the other one is picked. Static
            // and kinematic neighbours are not woken.
            JBody other = arbiter.Body1 == b ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) other.SetActivationState(true);
        }
    }
}
