using System.Buffers;

public static partial class MeshCutZ
{
    /// <summary>
    /// Read-only copy of the source mesh, made once per cut into pooled arrays, which may be longer
    /// than the data: <see cref="vertexCount"/> and <see cref="triangleIndexCounts"/> say how much counts.
    /// </summary>
    internal sealed class MeshBuffer : IDisposable
    {
        public readonly int vertexCount;
        public readonly int subMeshCount;
        public readonly Bounds bounds;
        public Vector3[] vertices;
        public Vector2[] uv;
        public Vector3[] normals;
        public Vector4[] tangents;
        public readonly List<int[]> triangles;
        public readonly int[] triangleIndexCounts;

        // Channels shorter than the positions stay short, so reading past them fails as it would on the mesh.
        readonly int uvCount, normalCount, tangentCount;

        public MeshBuffer(Mesh mesh)
        {
            vertexCount = mesh.VertexCount;
            subMeshCount = mesh.SubMeshCount;
            bounds = mesh.Bounds;
            vertices = Copy(mesh.VerticesSpan, out _);
            uv = Copy(mesh.UvSpan, out uvCount);
            normals = Copy(mesh.NormalsSpan, out normalCount);
            tangents = Copy(mesh.TangentsSpan, out tangentCount);
            triangles = new List<int[]>(subMeshCount);
            triangleIndexCounts = new int[subMeshCount];
            for (int s = 0; s < subMeshCount; s++)
            {
                var source = mesh.GetIndicesSpan(s);
                triangles.Add(Copy(source, out triangleIndexCounts[s]));
            }
        }

        /// <summary>
        /// Takes over the arrays of a cut half, which is left empty: the same data its built mesh
        /// would give, without the copies.
        /// </summary>
        public MeshBuffer(MeshMaker half)
        {
            vertexCount = half.vertexCount;
            subMeshCount = half.SubMeshCount;
            bounds = half.Bounds;
            vertices = half.positions;
            uv = half.uvs;
            normals = half.normals;
            tangents = half.tangents;
            uvCount = normalCount = tangentCount = vertexCount;
            triangles = new List<int[]>(half.indicesList);
            triangleIndexCounts = (int[])half.indexCounts.Clone();
            half.Release();
        }

        /// <summary>Whether vertex <paramref name="index"/> has every channel the cutter copies.</summary>
        public bool HasFullVertex(int index) => index < uvCount && index < normalCount && index < tangentCount;

        static T[] Copy<T>(ReadOnlySpan<T> source, out int count)
        {
            count = source.Length;
            var array = ArrayPool<T>.Shared.Rent(source.Length);
            source.CopyTo(array);
            return array;
        }

        public void Dispose()
        {
            Return(ref vertices);
            Return(ref uv);
            Return(ref normals);
            Return(ref tangents);
            for (int s = 0; s < triangles.Count; s++)
            {
                if (triangles[s].Length > 0) ArrayPool<int>.Shared.Return(triangles[s]);
            }
            triangles.Clear();
        }

        static void Return<T>(ref T[] array)
        {
            if (array.Length > 0) ArrayPool<T>.Shared.Return(array);
            array = [];
        }
    }
}
