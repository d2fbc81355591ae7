public static partial class MeshCutZ
{
    /// <summary>One full vertex: position, first uv, normal and tangent (handedness in w).</summary>
    internal struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public Vector3 normal;
        public Vector4 tangent;

        public Vertex(Vector3 position, Vector2 uv, Vector3 normal, Vector4 tangent)
        {
            this.position = position;
            this.uv = uv;
            this.normal = normal;
            this.tangent = tangent;
        }

        /// <summary>Vertex <paramref name="index"/> of the source; throws when the source lacks uv, normal or tangent data.</summary>
        public Vertex(MeshBuffer mesh, int index)
        {
            if (!mesh.HasFullVertex(index)) throw new IndexOutOfRangeException($"Vertex {index} lacks a uv, normal or tangent; the cutter needs all three on every vertex.");
            position = mesh.vertices[index];
            uv = mesh.uv[index];
            normal = mesh.normals[index];
            tangent = mesh.tangents[index];
        }

        /// <summary>Linear blend with t clamped to [0, 1]; the normal is not renormalised.</summary>
        public static Vertex Lerp(Vertex a, Vertex b, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return new Vertex(
                a.position + (b.position - a.position) * t,
                a.uv + (b.uv - a.uv) * t,
                a.normal + (b.normal - a.normal) * t,
                a.tangent + (b.tangent - a.tangent) * t);
        }
    }
}
