using System.Numerics;
using Raylib_cs;

namespace Bumpfall.Engine;

/// <summary>
/// A mesh on the GPU: positions and normals expanded per triangle corner, submesh after submesh,
/// so any vertex count draws without 16-bit index limits. Rebuilt when the mesh's version changes.
/// </summary>
internal sealed unsafe class GpuMesh
{
    const int GlFloat = 0x1406;

    uint vao;
    uint positionBuffer;
    uint normalBuffer;
    int[] submeshStart = [];
    int[] submeshCount = [];
    FaceRun[][] faceRuns = [];

    /// <summary>Which way a run of triangles faces, in the mesh's own frame.</summary>
    internal enum Facing : byte { Mixed, Up, Other }

    /// <summary>Consecutive triangles of one facing: corners <see cref="Start"/> to <see cref="Start"/> + <see cref="Count"/>.</summary>
    internal readonly record struct FaceRun(int Start, int Count, Facing Facing);

    // Beyond this many runs a submesh draws whole: the saving is gone in draw calls.
    const int MaxFaceRuns = 6;
    // Corners this close to the facing test's threshold could round to either side of it in a pixel.
    const float FacingMargin = 1e-3f;

    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

    public int SubMeshCount => submeshStart.Length;

    public void Upload(Mesh mesh)
    {
        Release();
        var v = mesh.VerticesSpan;
        var n = mesh.NormalsSpan;
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) total += mesh.GetIndicesSpan(s).Length;
        var positions = new Vector3[Math.Max(total, 3)];
        var normals = new Vector3[positions.Length];
        submeshStart = new int[mesh.SubMeshCount];
        submeshCount = new int[mesh.SubMeshCount];
        faceRuns = new FaceRun[mesh.SubMeshCount][];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndicesSpan(s);
            submeshStart[s] = at;
            submeshCount[s] = idx.Length;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = v[idx[i]];
                var b = v[idx[i + 1]];
                var c = v[idx[i + 2]];
                // Meshes without normals shade flat.
                var flat = EngineMath.NormalizeSafe(Vector3.Cross(b - a, c - a));
                for (int k = 0; k < 3; k++)
                {
                    int vi = idx[i + k];
                    positions[at] = v[vi];
                    normals[at] = n.Length == v.Length ? n[vi] : flat;
                    at++;
                }
            }
            faceRuns[s] = FaceRunsOf(normals.AsSpan(submeshStart[s], at - submeshStart[s]), submeshStart[s]);
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = positions)
        {
            positionBuffer = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        }
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector3* p = normals)
        {
            normalBuffer = Rlgl.LoadVertexBuffer(p, normals.Length * sizeof(Vector3), false);
        }
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.DisableVertexArray();
        Version = mesh.Version;
    }

    // A triangle faces up when every corner's normal does, as the shader's per-pixel test would find
    // everywhere in it (it interpolates the corners' normals without normalising them).
    static Facing FacingOf(float y0, float y1, float y2)
    {
        const float up = 0.5f;
        if (y0 > up + FacingMargin && y1 > up + FacingMargin && y2 > up + FacingMargin) return Facing.Up;
        if (y0 < up - FacingMargin && y1 < up - FacingMargin && y2 < up - FacingMargin) return Facing.Other;
        return Facing.Mixed;
    }

    /// <summary>Runs of one facing over triangle corners' normals that start at corner <paramref name="start"/>; empty past <see cref="MaxFaceRuns"/>.</summary>
    internal static FaceRun[] FaceRunsOf(ReadOnlySpan<Vector3> cornerNormals, int start)
    {
        // Every mesh comes through here at upload (a break's shards too): the runs gather on the stack.
        Span<FaceRun> runs = stackalloc FaceRun[MaxFaceRuns];
        int count = 0;
        for (int i = 0; i + 2 < cornerNormals.Length; i += 3)
        {
            Facing facing = FacingOf(cornerNormals[i].Y, cornerNormals[i + 1].Y, cornerNormals[i + 2].Y);
            if (count > 0 && runs[count - 1].Facing == facing) runs[count - 1] = runs[count - 1] with { Count = runs[count - 1].Count + 3 };
            else if (count == MaxFaceRuns) return [];
            else runs[count++] = new FaceRun(start + i, 3, facing);
        }
        return runs[..count].ToArray();
    }

    /// <summary>The submesh's triangles in runs of one facing, in drawing order; empty when there are too many runs to be worth it.</summary>
    public ReadOnlySpan<FaceRun> FaceRuns(int submesh) => submesh < faceRuns.Length ? faceRuns[submesh] : default;

    public void Draw(int submesh)
    {
        if (submesh < submeshStart.Length) DrawCorners(submeshStart[submesh], submeshCount[submesh]);
    }

    public void DrawCorners(int start, int count)
    {
        if (vao == 0 || count == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(start, count);
    }

    public void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexArray(vao);
        vao = positionBuffer = normalBuffer = 0;
        Version = -1;
    }
}
