public static partial class MeshCutZ
{
    /// <summary>Read-only copy of the source mesh, made once per cut.</summary>
    internal sealed class MeshBuffer
    {
        public readonly int vertexCount;
        public readonly int subMeshCount;
        public readonly Vector3[] vertices;
        public readonly Vector2[] uv;
        public readonly Vector3[] normals;
        public readonly Vector4[] tangents;
        public readonly List<int[]> triangles;

        public MeshBuffer(Mesh mesh)
        {
            vertexCount = mesh.VertexCount;
            subMeshCount = mesh.SubMeshCount;
            vertices = mesh.Vertices;
            uv = mesh.Uv;
            normals = mesh.Normals;
            tangents = mesh.Tangents;
            triangles = new List<int[]>(subMeshCount);
            for (int s = 0; s < subMeshCount; s++) triangles.Add(mesh.GetTriangles(s));
        }
    }
}
