using System.Buffers;

public static partial class MeshCutZ
{
    /// <summary>
    /// The growing vertex and index data of one output half, on pooled arrays that may be longer
    /// than needed: only the first <see cref="vertexCount"/> vertices and the first
    /// <c>indexCounts[s]</c> indices of submesh s count.
    /// </summary>
    internal sealed class MeshMaker : IDisposable
    {
        public int vertexCount;
        public readonly int[] indexCounts;
        public Vector3[] positions;
        public Vector2[] uvs;
        public Vector3[] normals;
        public Vector4[] tangents;
        public readonly List<int[]> indicesList;

        public MeshMaker(MeshBuffer buffer, int cutFaceSubMeshIndex, int maxVertexCount, int edgesCount, int[] countEdgesSubMesh)
        {
            vertexCount = 0;
            positions = ArrayPool<Vector3>.Shared.Rent(maxVertexCount);
            uvs = ArrayPool<Vector2>.Shared.Rent(maxVertexCount);
            normals = ArrayPool<Vector3>.Shared.Rent(maxVertexCount);
            tangents = ArrayPool<Vector4>.Shared.Rent(maxVertexCount);
            int m = Math.Max(buffer.subMeshCount, cutFaceSubMeshIndex + 1);
            indicesList = new List<int[]>(m);
            indexCounts = new int[m];
            // A mixed triangle leaves at most two triangles on one side; all cut faces together
            // have at most one triangle per cut-face edge.
            for (int s = 0; s < buffer.subMeshCount; s++)
            {
                int size = buffer.triangleIndexCounts[s] + 6 * countEdgesSubMesh[s] + (s == cutFaceSubMeshIndex ? 3 * edgesCount : 0);
                indicesList.Add(ArrayPool<int>.Shared.Rent(size));
            }
            for (int k = buffer.subMeshCount; k <= cutFaceSubMeshIndex; k++)
            {
                indicesList.Add(ArrayPool<int>.Shared.Rent(k == cutFaceSubMeshIndex ? 3 * edgesCount : 0));
            }
        }

        public int SubMeshCount => indexCounts.Length;

        public int AddVertex(Vertex v)
        {
            EnsureVertexCapacity(vertexCount + 1);
            int i = vertexCount;
            positions[i] = v.position;
            uvs[i] = v.uv;
            normals[i] = v.normal;
            tangents[i] = v.tangent;
            vertexCount++;
            return i;
        }

        /// <summary>Appends a copy of vertex <paramref name="index"/> and returns the copy's index.</summary>
        public int CloneVertex(int index)
        {
            EnsureVertexCapacity(vertexCount + 1);
            int i = vertexCount;
            positions[i] = positions[index];
            uvs[i] = uvs[index];
            normals[i] = normals[index];
            tangents[i] = tangents[index];
            vertexCount++;
            return i;
        }

        public void AddTriangle(int i0, int i1, int i2, int submesh)
        {
            int[] list = indicesList[submesh];
            int at = indexCounts[submesh];
            list[at] = i0;
            list[at + 1] = i1;
            list[at + 2] = i2;
            indexCounts[submesh] = at + 3;
        }

        /// <summary>Bounds of the vertices, as the built mesh computes them.</summary>
        public Bounds Bounds => Bounds.FromPoints(positions.AsSpan(0, vertexCount));

        /// <summary>Hands the arrays over: they are no longer this maker's to return.</summary>
        public void Release()
        {
            positions = [];
            uvs = [];
            normals = [];
            tangents = [];
            indicesList.Clear();
            vertexCount = 0;
        }

        public Mesh BuildMesh()
        {
            using var profile = new ProfileScope("BuildMesh");
            var mesh = new Mesh();
            if (vertexCount > ushort.MaxValue) mesh.IndexFormat = IndexFormat.UInt32;
            mesh.SetVertices(positions.AsSpan(0, vertexCount));
            mesh.SetUvs(uvs.AsSpan(0, vertexCount));
            mesh.SetNormals(normals.AsSpan(0, vertexCount));
            mesh.SetTangents(tangents.AsSpan(0, vertexCount));
            mesh.SubMeshCount = indexCounts.Length;
            for (int s = 0; s < indexCounts.Length; s++)
            {
                mesh.SetTriangles(indicesList[s].AsSpan(0, indexCounts[s]), s, calculateBounds: false);
            }
            mesh.RecalculateBounds();
            return mesh;
        }

        public void Dispose()
        {
            Return(ref positions);
            Return(ref uvs);
            Return(ref normals);
            Return(ref tangents);
            for (int s = 0; s < indicesList.Count; s++)
            {
                if (indicesList[s].Length > 0) ArrayPool<int>.Shared.Return(indicesList[s]);
            }
            indicesList.Clear();
        }

        // A closed outline of m edges has m vertices, which the capacity from the analysis covers.
        // An open one (a mesh with holes) has one more, so its cut-face copies can run past it:
        // then the vertex arrays double.
        void EnsureVertexCapacity(int needed)
        {
            if (needed <= positions.Length) return;
            int size = Math.Max(needed, positions.Length * 2);
            Grow(ref positions, size);
            Grow(ref uvs, size);
            Grow(ref normals, size);
            Grow(ref tangents, size);
        }

        void Grow<T>(ref T[] array, int size)
        {
            var bigger = ArrayPool<T>.Shared.Rent(size);
            array.AsSpan(0, vertexCount).CopyTo(bigger);
            if (array.Length > 0) ArrayPool<T>.Shared.Return(array);
            array = bigger;
        }

        static void Return<T>(ref T[] array)
        {
            if (array.Length > 0) ArrayPool<T>.Shared.Return(array);
            array = [];
        }
    }
}
