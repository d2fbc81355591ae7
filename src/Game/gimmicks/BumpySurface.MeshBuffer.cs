/*
 * Collects the floor's vertices and triangle indices while the grid is generated, then turns them
 * into one mesh. Vertices go in first, because triangles refer to them by index and the circle
 * test reads their positions back.
 */
using System.Runtime.InteropServices;

public sealed partial class BumpySurface
{
    /// <summary>Growing vertex and triangle lists for the generated surface.</summary>
    public sealed class MeshBuffer
    {
        int vertexCount;
        int indexCount;
        readonly List<Vector3> vertices;
        readonly List<int> indices;

        /// <summary>
        /// The capacities only reserve space, so a circular floor that drops rim triangles simply
        /// leaves some unused.
        /// </summary>
        public MeshBuffer(int vertexCapacity = 0, int indexCapacity = 0)
        {
            vertices = new List<Vector3>(vertexCapacity);
            indices = new List<int>(indexCapacity);
        }

        public int VertexCount => vertexCount;

        public int IndexCount => indexCount;

        /// <summary>
        /// Returns the new vertex's index, counting up from 0. Generate computes indices from this
        /// order instead: with division 2, corners take 0 to 8 and centres 9 to 12.
        /// </summary>
        public int AddVertex(Vector3 position)
        {
            vertices.Add(position);
            return vertexCount++;
        }

        public Vector3 GetVertexPos(int index) => vertices[index];

        /// <summary>
        /// Corner order decides which way the face, and so its recalculated normal, points. Indices
        /// are not range-checked here.
        /// </summary>
        public void SetTriangle(int i0, int i1, int i2)
        {
            indices.Add(i0);
            indices.Add(i1);
            indices.Add(i2);
            indexCount += 3;
        }

        /// <summary>A new mesh with 32-bit indices (large grids pass 65535 vertices), bounds and normals.</summary>
        public Mesh CreateMesh()
        {
            var mesh = new Mesh { Name = "BumpySurface", IndexFormat = IndexFormat.UInt32 };
            // The spans view the lists' own storage, so nothing may be added while they are in
            // use.
            mesh.SetVertices(CollectionsMarshal.AsSpan(vertices)[..vertexCount]);
            mesh.SetTriangles(CollectionsMarshal.AsSpan(indices)[..indexCount], 0, calculateBounds: true);
            mesh.RecalculateNormals();
            return mesh;
        }
    }
}
