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

    public void Draw(int submesh)
    {
        if (vao == 0 || submesh >= submeshStart.Length || submeshCount[submesh] == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(submeshStart[submesh], submeshCount[submesh]);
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
