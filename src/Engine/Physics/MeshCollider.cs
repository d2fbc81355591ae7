using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

/// <summary>
/// A collider from a mesh: the convex hull of its vertices when <see cref="Convex"/> is set (what
/// dynamic bodies need), otherwise its triangles (static and kinematic objects only; a dynamic body
/// uses the hull instead).
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? sharedMesh;
    [SerializeField] bool convex;

    HullShape? hull;
    TransformedShape? placedHull;
    int builtVersion = -1;
    Mesh? builtMesh;
    bool builtAsHull;
    bool warnedConcave;
    JVector[] hullPoints = [];
    Mesh? hullPointsMesh;
    int hullPointsVersion = -1;

    // Above this many distinct points the hull is sampled in 162 directions.
    const int MaxHullPoints = 160;
    const int HullSampleSubdivisions = 2;

    /// <summary>The mesh the collider is built from; null means no collision.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            // The same, unedited mesh would build the same shape again.
            if (value == sharedMesh && !MeshChanged) return;
            sharedMesh = value;
            Changed();
        }
    }

    /// <summary>Use the convex hull of the vertices. Default false (triangle mesh).</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            // Without a mesh nothing is built either way; the next build reads the flag.
            if (sharedMesh != null || builtMesh != null) Changed();
        }
    }

    internal bool MeshChanged => sharedMesh != builtMesh || (sharedMesh != null && sharedMesh.Version != builtVersion);

    internal override bool HasVolume
    {
        get
        {
            if (sharedMesh == null || sharedMesh.VertexCount < 4) return false;
            Vector3 size = sharedMesh.Bounds.Size;
            return size.X > 1e-5f && size.Y > 1e-5f && size.Z > 1e-5f;
        }
    }

    internal override void Build(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        hull = null;
        placedHull = null;
        builtMesh = sharedMesh;
        builtVersion = sharedMesh?.Version ?? -1;
        if (sharedMesh == null || sharedMesh.VertexCount == 0) return;
        builtAsHull = convex || dynamic;
        if (builtAsHull && !convex && !warnedConcave)
        {
            warnedConcave = true;
            Log.Warning($"{this}: a moving body needs a convex mesh collider; using the hull of '{sharedMesh.Name}'.");
        }
        if (builtAsHull)
        {
            if (!HasVolume)
            {
                Log.Warning($"{this}: mesh '{sharedMesh.Name}' is flat or has fewer than four vertices; it has no hull.");
                return;
            }
            hull = new HullShape(HullPoints());
            placedHull = new TransformedShape(hull, position.ToJ(), HullMatrix(rotation, scale));
            into.Add(placedHull);
            return;
        }
        BuildTriangles(into, position, rotation, scale);
    }

    /// <summary>
    /// The points the hull is built from: the mesh's distinct positions, and for big meshes only
    /// those that lie on the hull in a spread of directions. The shape's mass and inertia are
    /// integrated over every point many times, so fewer points make a new body much cheaper.
    /// </summary>
    JVector[] HullPoints()
    {
        if (hullPointsMesh == sharedMesh && hullPointsVersion == sharedMesh!.Version) return hullPoints;
        hullPoints = DistinctPoints(MemoryMarshal.Cast<Vector3, JVector>(sharedMesh!.VerticesSpan));
        if (hullPoints.Length > MaxHullPoints)
        {
            // The same points Jitter's sampling of the span would give, found several times faster.
            var sampled = ShapeHelper.SampleHull(new SupportPoints(hullPoints, SupportTies.Last), HullSampleSubdivisions);
            // A very flat cloud can sample to fewer than four points; keep every point then.
            if (sampled.Count >= 4) hullPoints = sampled.ToArray();
        }
        hullPointsMesh = sharedMesh;
        hullPointsVersion = sharedMesh.Version;
        return hullPoints;
    }

    /// <summary>
    /// The points in first-seen order without repeats, equal as <see cref="JVector.Equals(JVector)"/>
    /// has it (−0 is 0, NaN is NaN). An open-addressed table of indices: a hash set of vectors took
    /// as long as sampling the hull.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static JVector[] DistinctPoints(ReadOnlySpan<JVector> all)
    {
        int size = 16;
        while (size < 2 * all.Length) size <<= 1;
        int mask = size - 1;
        var slots = ArrayPool<int>.Shared.Rent(size);
        Array.Fill(slots, -1, 0, size);
        var points = new JVector[all.Length];
        int count = 0;
        for (int i = 0; i < all.Length; i++)
        {
            JVector p = all[i];
            int s = Hash(p) & mask;
            while (slots[s] >= 0 && !points[slots[s]].Equals(p)) s = (s + 1) & mask;
            if (slots[s] >= 0) continue;
            slots[s] = count;
            points[count++] = p;
        }
        ArrayPool<int>.Shared.Return(slots);
        return count == points.Length ? points : points.AsSpan(0, count).ToArray();
    }

    // Equal points hash alike: both zeros and all NaNs fold to one pattern each.
    static int Hash(in JVector p)
    {
        uint h = Bits(p.X) * 0x9E3779B1u;
        h = (h ^ Bits(p.Y)) * 0x85EBCA77u;
        h = (h ^ Bits(p.Z)) * 0xC2B2AE3Du;
        return (int)(h ^ (h >> 15));
    }

    static uint Bits(float v) => v == 0f ? 0u : float.IsNaN(v) ? 0x7FC00000u : BitConverter.SingleToUInt32Bits(v);

    void BuildTriangles(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ReadOnlySpan<Vector3> source = sharedMesh!.VerticesSpan;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) vertices[i] = (position + Vector3.Transform(source[i] * scale, rotation)).ToJ();
        var indices = new List<int>();
        for (int s = 0; s < sharedMesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> tris = sharedMesh.GetIndicesSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
                // Zero-area triangles make no contact and upset the mesh builder.
                if (JVector.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared() < 1e-14f) continue;
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
        }
        if (indices.Count == 0) return;
        var mesh = new TriangleMesh(vertices, CollectionsMarshal.AsSpan(indices), true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }

    internal override bool TryPlace(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (MeshChanged) return false;
        if (!builtAsHull) return position == placedPosition && rotation == placedRotation && scale == placedScale;
        if (placedHull == null) return sharedMesh == null || !HasVolume;
        placedHull.Translation = position.ToJ();
        placedHull.Transformation = HullMatrix(rotation, scale);
        return true;
    }

    static JMatrix HullMatrix(Quaternion rotation, Vector3 scale)
    {
        JMatrix r = rotation.ToMatrix();
        JMatrix s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }
}
