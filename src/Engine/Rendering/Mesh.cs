/*
 * Keeps a mesh's vertex data and triangle lists on the CPU, where GpuMesh reads them through the
 * spans and records the Version it uploaded. Index lists are checked against the vertices present
 * at that moment, so vertices are set before triangles. Normals come from the triangles, and
 * tangents need normals and UVs, so they are recalculated in that order. Changes to vertex data or
 * triangles end in Changed, while setting Bounds, Name or IndexFormat leaves Version alone.
 */
using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// Triangle mesh data: positions, first UV channel, normals, tangents and one triangle list per
/// submesh. Array properties return copies; setters take copies. <see cref="Version"/> rises on
/// every change so renderers and colliders know when to rebuild.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Parallel arrays: one index is the same vertex in each. An empty uv, normals or tangents
    /// array means the mesh has none.
    /// </summary>
    Vector3[] vertices = [];
    Vector2[] uv = [];
    Vector3[] normals = [];
    Vector4[] tangents = [];
    /// <summary>
    /// Holds at least one list, possibly empty; the SubMeshCount setter raises smaller values to 1.
    /// </summary>
    int[][] submeshes = [[]];

    public string Name { get; set; } = "Mesh";

    /// <summary>Rises on every change of the data.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Does not follow the vertices by itself: after moving them, call RecalculateBounds or assign
    /// it.
    /// </summary>
    public Bounds Bounds { get; set; }

    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    public int VertexCount => vertices.Length;

    /// <summary>
    /// Writing to an element of the returned array changes only that copy; assign the array back to
    /// change the mesh.
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set { vertices = (Vector3[])value.Clone(); Changed(); }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set { uv = (Vector2[])value.Clone(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = (Vector3[])value.Clone(); Changed(); }
    }

    /// <summary>Read-only views of the data, without copying.</summary>
    public ReadOnlySpan<Vector3> VerticesSpan => vertices;

    public ReadOnlySpan<Vector2> UvSpan => uv;

    public ReadOnlySpan<Vector3> NormalsSpan => normals;

    public ReadOnlySpan<Vector4> TangentsSpan => tangents;

    /// <summary>
    /// The span views the list as it is now. Setting triangles swaps in another array, so a span
    /// taken earlier goes on showing the old indices.
    /// </summary>
    public ReadOnlySpan<int> GetIndicesSpan(int submesh) => submeshes[submesh];

    public void SetVertices(ReadOnlySpan<Vector3> data) { vertices = data.ToArray(); Changed(); }

    public void SetUvs(ReadOnlySpan<Vector2> data) { uv = data.ToArray(); Changed(); }

    public void SetNormals(ReadOnlySpan<Vector3> data) { normals = data.ToArray(); Changed(); }

    public void SetTangents(ReadOnlySpan<Vector4> data) { tangents = data.ToArray(); Changed(); }

    /// <summary>Number of submeshes; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => submeshes.Length;
        set
        {
            if (value < 1) value = 1;
            if (value == submeshes.Length) return;
            var next = new int[value][];
            // Lists that remain are carried over by reference: going from 1 to 3 keeps list 0 and
            // adds two empty ones.
            for (int i = 0; i < value; i++) next[i] = i < submeshes.Length ? submeshes[i] : [];
            submeshes = next;
            Changed();
        }
    }

    /// <summary>All submeshes' triangles, concatenated in submesh order.</summary>
    public int[] Triangles
    {
        get
        {
            int total = 0;
            foreach (var s in submeshes) total += s.Length;
            var all = new int[total];
            int at = 0;
            foreach (var s in submeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set
        {
            // Whatever the number of submeshes before, one remains. Bounds is not recalculated
            // here, unlike the default of SetTriangles.
            submeshes = [CheckIndices(value)];
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => (int[])submeshes[submesh].Clone();

    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh, bool calculateBounds = true)
    {
        // A submesh past the end grows the list, which raises Version once more than the final
        // Changed; compare versions for difference, not for steps of one.
        if (submesh >= submeshes.Length) SubMeshCount = submesh + 1;
        submeshes[submesh] = CheckIndices(triangles.ToArray());
        if (calculateBounds) RecalculateBounds();
        Changed();
    }

    int[] CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': a triangle list needs a multiple of 3 indices, got {indices.Length}.");
        foreach (int i in indices)
        {
            // The unsigned cast catches negative indices in the same comparison, as -1 becomes
            // 4294967295.
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {vertices.Length} vertices.");
        }
        return indices;
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(vertices);

    /// <summary>Area-weighted vertex normals from the triangles of every submesh.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var s in submeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                Vector3 a = vertices[s[t]], b = vertices[s[t + 1]], c = vertices[s[t + 2]];
                // Left unnormalised, because its length is twice the triangle's area and so gives
                // the weighting. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), facing up; the
                // reverse order faces down.
                Vector3 face = Vector3.Cross(b - a, c - a);
                n[s[t]] += face;
                n[s[t + 1]] += face;
                n[s[t + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            // Vertices that no triangle uses, or whose faces cancel out, point up instead of
            // dividing by zero.
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        Changed();
    }

    /// <summary>Tangents along +u from the UVs (w = handedness); needs normals and UVs.</summary>
    public void RecalculateTangents()
    {
        int count = vertices.Length;
        if (uv.Length != count || normals.Length != count) return;
        var tan = new Vector3[count];
        var bit = new Vector3[count];
        foreach (var s in submeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                int i0 = s[t], i1 = s[t + 1], i2 = s[t + 2];
                Vector3 e1 = vertices[i1] - vertices[i0], e2 = vertices[i2] - vertices[i0];
                Vector2 d1 = uv[i1] - uv[i0], d2 = uv[i2] - uv[i0];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                // The determinant is twice the triangle's signed area in UV space. Near zero the
                // UVs give no direction, so the triangle adds nothing.
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                // Solves both edges for the movement per unit of u and of v. With d1 = (2,0), d2 =
                // (0,1) and e1 = (4,0,0), det is 2 and sdir is (2,0,0).
                Vector3 sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                Vector3 tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[i0] += sdir; tan[i1] += sdir; tan[i2] += sdir;
                bit[i0] += tdir; bit[i1] += tdir; bit[i2] += tdir;
            }
        }
        var result = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 n = normals[i];
            // Removes the part along the normal, since averaged tangents need not be perpendicular
            // to it.
            Vector3 t = tan[i] - n * Vector3.Dot(n, tan[i]);
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : AnyPerpendicular(n);
            // Becomes -1 where the UVs are mirrored, so that cross(n, t) * w points along +v.
            float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        tangents = result;
        Changed();
    }

    /// <summary>
    /// Crosses with the y axis unless n lies close to it, where the product would shrink towards
    /// zero; a zero normal ends as the x axis.
    /// </summary>
    static Vector3 AnyPerpendicular(Vector3 n)
    {
        Vector3 c = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return c.LengthSquared() > 1e-12f ? Vector3.Normalize(c) : Vector3.UnitX;
    }

    void Changed() => Version++;

    public override string ToString() => $"Mesh '{Name}' ({vertices.Length} vertices, {submeshes.Length} submeshes)";
}
