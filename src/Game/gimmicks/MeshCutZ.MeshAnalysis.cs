using System.Buffers;

public static partial class MeshCutZ
{
    /// <summary>How the source mesh lies against the plane; returns its pooled arrays on dispose.</summary>
    internal sealed class MeshAnalysis : IDisposable
    {
        public int CountEdges;
        public readonly int[] CountEdgesSubMesh;
        public int CountFrontFaces;
        public int CountBackFaces;
        public int CountFrontVertices;
        public int CountBackVertices;
        public bool[] IsFront;
        public float[] Distance;

        public MeshAnalysis(int vertexCount, int subMeshCount)
        {
            IsFront = ArrayPool<bool>.Shared.Rent(vertexCount);
            Distance = ArrayPool<float>.Shared.Rent(vertexCount);
            CountEdgesSubMesh = new int[subMeshCount];
        }

        // Per mixed triangle: two cut points and one cut-face copy of an outline vertex.
        public int MaxVertexCountFront => CountFrontVertices + 3 * CountEdges;

        public int MaxVertexCountBack => CountBackVertices + 3 * CountEdges;

        public void Dispose()
        {
            if (IsFront.Length > 0) ArrayPool<bool>.Shared.Return(IsFront);
            if (Distance.Length > 0) ArrayPool<float>.Shared.Return(Distance);
            IsFront = [];
            Distance = [];
        }
    }
}
