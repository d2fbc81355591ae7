using System.Buffers;
using System.Runtime.CompilerServices;

public static partial class MeshCutZ
{
    /// <summary>
    /// Puts every triangle into its half, splitting the crossed ones, and records for each crossed
    /// triangle one cut-face edge per half, running against the winding of the side triangle it borders.
    /// </summary>
    // Breaks are rare, so these loops would run unoptimised for many cuts: compile them optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CopyFaces(MeshBuffer buffer, MeshAnalysis analysis, MeshMaker front, MeshMaker back, Edge[] cutFaceEdgesFront, Edge[] cutFaceEdgesBack)
    {
        using var profile = new ProfileScope("CopyFaces");
        // One map serves both halves: a source vertex only ever goes into its own half.
        var i2i = ArrayPool<int>.Shared.Rent(buffer.vertexCount);
        try
        {
            Array.Fill(i2i, -1, 0, buffer.vertexCount);
            var isFront = analysis.IsFront;
            var distance = analysis.Distance;
            int k = 0;
            for (int s = 0; s < buffer.subMeshCount; s++)
            {
                int[] tris = buffer.triangles[s];
                int indexCount = buffer.triangleIndexCounts[s];
                for (int t = 0; t + 2 < indexCount; t += 3)
                {
                    int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                    bool f0 = isFront[i0], f1 = isFront[i1], f2 = isFront[i2];
                    if (f0 && f1 && f2)
                    {
                        front.AddTriangle(CopyVertexIfNeed(buffer, i0, front, i2i), CopyVertexIfNeed(buffer, i1, front, i2i), CopyVertexIfNeed(buffer, i2, front, i2i), s);
                        continue;
                    }
                    if (!f0 && !f1 && !f2)
                    {
                        back.AddTriangle(CopyVertexIfNeed(buffer, i0, back, i2i), CopyVertexIfNeed(buffer, i1, back, i2i), CopyVertexIfNeed(buffer, i2, back, i2i), s);
                        continue;
                    }

                    // Rotate, keeping the winding, so that the first corner is in front.
                    int c0, c1, c2;
                    if (f0) { c0 = i0; c1 = i1; c2 = i2; }
                    else if (f1) { c0 = i1; c1 = i2; c2 = i0; }
                    else { c0 = i2; c1 = i0; c2 = i1; }
                    SplitTriangle(buffer, isFront, distance, c0, c1, c2, s, front, back, i2i, out cutFaceEdgesFront[k], out cutFaceEdgesBack[k]);
                    k++;
                }
            }
        }
        finally
        {
            if (i2i.Length > 0) ArrayPool<int>.Shared.Return(i2i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SplitTriangle(MeshBuffer buffer, bool[] isFront, float[] distance, int c0, int c1, int c2, int s,
        MeshMaker front, MeshMaker back, int[] i2i, out Edge frontEdge, out Edge backEdge)
    {
        bool front1 = isFront[c1], front2 = isFront[c2];
        float f = distance[c0], g = distance[c1], h = distance[c2];
        int v0 = CopyVertexIfNeed(buffer, c0, front, i2i);
        int v1 = CopyVertexIfNeed(buffer, c1, front1 ? front : back, i2i);
        int v2 = CopyVertexIfNeed(buffer, c2, front2 ? front : back, i2i);
        var a = new Vertex(buffer, c0);
        var b = new Vertex(buffer, c1);
        var c = new Vertex(buffer, c2);
        if (front1)
        {
            // A: c0, c1 in front, c2 behind.
            var x12 = Vertex.Lerp(b, c, g / (g - h));
            var x20 = Vertex.Lerp(c, a, h / (h - f));
            int f12 = front.AddVertex(x12), f20 = front.AddVertex(x20);
            int b12 = back.AddVertex(x12), b20 = back.AddVertex(x20);
            front.AddTriangle(v0, v1, f12, s);
            front.AddTriangle(v0, f12, f20, s);
            back.AddTriangle(v2, b20, b12, s);
            frontEdge = new Edge(f20, f12);
            backEdge = new Edge(b12, b20);
        }
        else if (front2)
        {
            // B: c0, c2 in front, c1 behind.
            var x01 = Vertex.Lerp(a, b, f / (f - g));
            var x12 = Vertex.Lerp(b, c, g / (g - h));
            int f01 = front.AddVertex(x01), f12 = front.AddVertex(x12);
            int b01 = back.AddVertex(x01), b12 = back.AddVertex(x12);
            front.AddTriangle(v0, f01, f12, s);
            front.AddTriangle(v0, f12, v2, s);
            back.AddTriangle(v1, b12, b01, s);
            frontEdge = new Edge(f12, f01);
            backEdge = new Edge(b01, b12);
        }
        else
        {
            // C: only c0 in front.
            var x01 = Vertex.Lerp(a, b, f / (f - g));
            var x20 = Vertex.Lerp(c, a, h / (h - f));
            int f01 = front.AddVertex(x01), f20 = front.AddVertex(x20);
            int b01 = back.AddVertex(x01), b20 = back.AddVertex(x20);
            front.AddTriangle(v0, f01, f20, s);
            back.AddTriangle(v1, v2, b20, s);
            back.AddTriangle(v1, b20, b01, s);
            frontEdge = new Edge(f20, f01);
            backEdge = new Edge(b01, b20);
        }
    }
}
