using System.Buffers;
using System.Runtime.CompilerServices;

// Read this first. A cut runs in four steps, one file each:
//   1. AnalyzeMesh (here): which side of the plane each vertex is on (on the plane counts as behind),
//      and how many vertices and cut edges the halves will need, so every array is rented once.
//   2. CopyFaces: every triangle goes to its half; a crossed one is split at the crossing points and
//      leaves one cut-face edge in each half, wound against the side triangle it borders.
//   3. CloseFace + EdgeEndGrid: the loose edges are chained into closed outlines (ends within 1e-5 are
//      one point: each crossed triangle made its own copies) and triangulated as the cut face.
//   4. MeshMaker builds the halves; MeshBuffer lets a half be cut again without becoming a mesh.
// Everything lives on pooled arrays and is returned on dispose: a leak shows as a growing pool, not an
// exception. ProfileScope does nothing on purpose (see docs/on-purpose.md).

/// <summary>
/// Splits a triangle mesh along a plane into two closed halves. Crossed triangles are split and
/// the openings are closed with triangulated cut faces, put into their own submesh. Works in the
/// mesh's local space on pooled arrays and keeps no state between calls.
/// </summary>
public static partial class MeshCutZ
{
    /// <summary>
    /// Cuts <paramref name="target"/>: <paramref name="frontMesh"/> gets what lies in front of the
    /// plane (n·p + d &gt; 0), <paramref name="backMesh"/> the rest. Both cut faces go into
    /// <paramref name="cutFaceSubMeshIndex"/>, which may be an existing submesh or one past the last.
    /// </summary>
    public static void Cut(Mesh target, Plane cutPlane, int cutFaceSubMeshIndex, out Mesh frontMesh, out Mesh backMesh)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var buffer = new MeshBuffer(target);
        Cut(buffer, cutPlane, cutFaceSubMeshIndex, out var front, out var back);
        using (front)
        using (back)
        {
            frontMesh = front.BuildMesh();
            backMesh = back.BuildMesh();
        }
    }

    /// <summary>
    /// <see cref="Cut(Mesh, Plane, int, out Mesh, out Mesh)"/> on pooled data: the halves stay
    /// unbuilt, so a piece that is cut again never becomes a mesh. The caller disposes them.
    /// </summary>
    internal static void Cut(MeshBuffer buffer, Plane cutPlane, int cutFaceSubMeshIndex, out MeshMaker frontHalf, out MeshMaker backHalf)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cutFaceSubMeshIndex);
        using var profile = new ProfileScope("Cut");
        using var analysis = AnalyzeMesh(buffer, cutPlane);
        var front = new MeshMaker(buffer, cutFaceSubMeshIndex, analysis.MaxVertexCountFront, analysis.CountEdges, analysis.CountEdgesSubMesh);
        var back = new MeshMaker(buffer, cutFaceSubMeshIndex, analysis.MaxVertexCountBack, analysis.CountEdges, analysis.CountEdgesSubMesh);
        var cutFaceEdgesFront = ArrayPool<Edge>.Shared.Rent(analysis.CountEdges);
        var cutFaceEdgesBack = ArrayPool<Edge>.Shared.Rent(analysis.CountEdges);
        try
        {
            CopyFaces(buffer, analysis, front, back, cutFaceEdgesFront, cutFaceEdgesBack);
            // Each half's cut face looks out of that half: along −n for the front one.
            CloseFace(front, cutFaceEdgesFront, analysis.CountEdges, -cutPlane.Normal, cutFaceSubMeshIndex);
            CloseFace(back, cutFaceEdgesBack, analysis.CountEdges, cutPlane.Normal, cutFaceSubMeshIndex);
        }
        catch
        {
            front.Dispose();
            back.Dispose();
            throw;
        }
        finally
        {
            // A plane that misses the piece crosses no triangle: nothing was rented then.
            if (cutFaceEdgesFront.Length > 0) ArrayPool<Edge>.Shared.Return(cutFaceEdgesFront);
            if (cutFaceEdgesBack.Length > 0) ArrayPool<Edge>.Shared.Return(cutFaceEdgesBack);
        }
        frontHalf = front;
        backHalf = back;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static MeshAnalysis AnalyzeMesh(MeshBuffer buffer, Plane plane)
    {
        using var profile = new ProfileScope("AnalyzeMesh");
        var analysis = new MeshAnalysis(buffer.vertexCount, buffer.subMeshCount);
        var isFront = analysis.IsFront;
        var distance = analysis.Distance;
        for (int i = 0; i < buffer.vertexCount; i++)
        {
            float dist = Vector3.Dot(plane.Normal, buffer.vertices[i]) + plane.D;
            distance[i] = dist;
            // Strict, so a vertex on the plane (or a NaN distance) is behind.
            bool front = dist > 0f;
            isFront[i] = front;
            if (front) analysis.CountFrontVertices++;
            else analysis.CountBackVertices++;
        }
        for (int s = 0; s < buffer.subMeshCount; s++)
        {
            int[] tris = buffer.triangles[s];
            int indexCount = buffer.triangleIndexCounts[s];
            for (int t = 0; t + 2 < indexCount; t += 3)
            {
                bool f0 = isFront[tris[t]], f1 = isFront[tris[t + 1]], f2 = isFront[tris[t + 2]];
                if (f0 && f1 && f2) analysis.CountFrontFaces++;
                else if (f0 || f1 || f2)
                {
                    analysis.CountEdges++;
                    analysis.CountEdgesSubMesh[s]++;
                }
                else analysis.CountBackFaces++;
            }
        }
        return analysis;
    }

    /// <summary>Copies source vertex <paramref name="index"/> into <paramref name="maker"/> once and returns its index there; −1 in the map means not yet.</summary>
    internal static int CopyVertexIfNeed(MeshBuffer src, int index, MeshMaker maker, int[] i2i)
    {
        int known = i2i[index];
        if (known >= 0) return known;
        int added = maker.AddVertex(new Vertex(src, index));
        i2i[index] = added;
        return added;
    }

    /// <summary>Closer than 1e-5: cut points that neighbouring triangles made separately count as one.</summary>
    internal static bool IsClosestPoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    internal static float Cross2D(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
