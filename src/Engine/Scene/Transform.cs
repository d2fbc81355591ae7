using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent,
/// and the world placement derived from them.
/// </summary>
public sealed class Transform
{
    public SceneObject SceneObject { get; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    // World placement is read far more often than it changes (every physics step reads each
    // part several times), so it is kept until MarkChanged clears it. The cached values come
    // from exactly the same operations as the uncached ones, so cached reads are bit-identical.
    [Flags]
    enum Cached : byte { None = 0, Matrix = 1, Inverse = 2, Position = 4, Rotation = 8, Scale = 16 }

    Cached cached;
    Matrix4x4 localToWorld;
    Matrix4x4 worldToLocal;
    Vector3 position;
    Quaternion rotation;
    Vector3 lossyScale;

    // A destroyed object keeps its parent link but leaves the parent's child list, so the
    // parent's changes no longer reach it: compute its placement on demand instead.
    bool CanCache
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => parent == null || !SceneObject.IsDestroyed;
    }

    /// <summary>
    /// Counts placement changes of the transforms the physics reads (see <see cref="WatchedByPhysics"/>),
    /// so a query can tell cheaply whether it has anything to sync: the camera and the UI move every frame.
    /// </summary>
    internal static int ChangeVersion { get; private set; }

    /// <summary>Set for good once a rigid body or a collider sits on this transform.</summary>
    internal bool WatchedByPhysics
    {
        get => watched;
        set
        {
            watched = value;
            if (value) NoteWatchedBelow();
        }
    }

    bool watched;

    // This transform or one below it is watched by the physics (kept once set): a move of an
    // ancestor must still reach it, whatever it has cached.
    bool watchedBelow;

    void NoteWatchedBelow()
    {
        for (Transform? t = this; t != null && !t.watchedBelow; t = t.parent) t.watchedBelow = true;
    }

    static long stamps;

    /// <summary>
    /// Placement change number of this transform's (or an ancestor's) last change; 0 while untouched
    /// since creation. Kept for the transforms the physics watches, which are the ones that read it.
    /// </summary>
    internal long Stamp { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkChanged(); }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y).</summary>
    internal Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            if ((cached & Cached.Position) != 0 && CanCache) return position;
            return PositionFromParent();
        }
        set
        {
            localPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
            MarkChanged();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if ((cached & Cached.Rotation) != 0 && CanCache) return rotation;
            return RotationFromParent();
        }
        set
        {
            localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value);
            MarkChanged();
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            if ((cached & Cached.Scale) != 0 && CanCache) return lossyScale;
            Vector3 s = parent.LossyScale * localScale;
            if (CanCache) { lossyScale = s; cached |= Cached.Scale; }
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix for row vectors (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((cached & Cached.Matrix) != 0 && CanCache) return localToWorld;
            return MatrixFromParent();
        }
    }

    // The cached reads above stay small enough to inline; working a value out again happens here.
    [MethodImpl(MethodImplOptions.NoInlining)]
    Vector3 PositionFromParent()
    {
        Vector3 p = Vector3.Transform(localPosition, parent!.LocalToWorld);
        if (CanCache) { position = p; cached |= Cached.Position; }
        return p;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    Quaternion RotationFromParent()
    {
        Quaternion r = parent!.Rotation * localRotation;
        if (CanCache) { rotation = r; cached |= Cached.Rotation; }
        return r;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    Matrix4x4 MatrixFromParent()
    {
        Matrix4x4 local = LocalMatrix();
        Matrix4x4 m = parent == null ? local : local * parent.LocalToWorld;
        if (CanCache) { localToWorld = m; cached |= Cached.Matrix; }
        return m;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same numbers the three matrix
    /// products give (their other terms are exact zeros and ones), for a third of the work.
    /// </summary>
    Matrix4x4 LocalMatrix()
    {
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(localRotation);
        Vector3 s = localScale, t = localPosition;
        return new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    internal Matrix4x4 WorldToLocal
    {
        get
        {
            if ((cached & Cached.Inverse) != 0 && CanCache) return worldToLocal;
            Matrix4x4 m = Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
            if (CanCache) { worldToLocal = m; cached |= Cached.Inverse; }
            return m;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    /// <summary>Rotates a direction from local to world space, ignoring scale.</summary>
    internal Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocal);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkChanged();
    }

    internal void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkChanged();
    }

    /// <summary>Turns the object so +z points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = EngineMath.LookRotation(d, up);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * EngineMath.Euler(eulerDegrees);

    /// <summary>Moves the object under <paramref name="newParent"/>, keeping its world placement or its local one.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true) =>
        SceneObject.SetParentInternal(newParent?.SceneObject, keepWorldPlacement);

    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t!.children)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void AttachTo(Transform? newParent, bool keepWorld)
    {
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SceneObject.HierarchyChanges++;
        if (watchedBelow) newParent?.NoteWatchedBelow();
        if (keepWorld)
        {
            if (parent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = Vector3.Transform(pos, parent.WorldToLocal);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                Vector3 ps = parent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void MarkChanged()
    {
        if (watched) ChangeVersion++;
        Stamp = ++stamps;
        cached = Cached.None;
        for (int i = 0; i < children.Count; i++) children[i].ParentChanged();
    }

    void ParentChanged()
    {
        // Nothing cached here means nothing cached below either (a child's reads cache on the way
        // through this one), so with no physics watching below there is nothing to drop or stamp.
        if (cached == Cached.None && !watchedBelow) return;
        MarkChanged();
    }
}
