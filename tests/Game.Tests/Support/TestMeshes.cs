namespace Bumpfall.Game.Tests.Support;

/// <summary>Small closed meshes built in code, wound so that cross(b − a, c − a) points outwards.</summary>
public static class TestMeshes
{
    /// <summary>The L-shaped outline (area 3) that <see cref="LPrism"/> extrudes, counter-clockwise seen from +z.</summary>
    public static readonly Vector2[] LOutline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>The L outline extruded along z from 0 to <paramref name="depth"/>, flat-shaded.</summary>
    public static Mesh LPrism(float depth = 1f)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var o = LOutline;
        // Caps: a fan from the reflex corner (1, 1) stays inside the L.
        int[] fan = [3, 4, 5, 0, 1, 2];
        foreach (float z in new[] { depth, 0f })
        {
            var n = z > 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            int first = positions.Count;
            foreach (int k in fan)
            {
                positions.Add(new Vector3(o[k], z));
                normals.Add(n);
            }
            for (int t = 1; t + 1 < fan.Length; t++)
            {
                if (z > 0) indices.AddRange([first, first + t, first + t + 1]);
                else indices.AddRange([first, first + t + 1, first + t]);
            }
        }
        for (int k = 0; k < o.Length; k++)
        {
            Vector2 a = o[k], b = o[(k + 1) % o.Length];
            Vector2 d = b - a;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
            int first = positions.Count;
            positions.AddRange([new Vector3(a, 0), new Vector3(b, 0), new Vector3(b, depth), new Vector3(a, depth)]);
            normals.AddRange([n, n, n, n]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return Build("LPrism", positions, normals, indices);
    }

    /// <summary>Two unit cubes side by side with a gap, one submesh.</summary>
    public static Mesh TwoCubes(float gap = 1f)
    {
        var cube = Primitives.Cube();
        var p = cube.Vertices;
        var t = cube.Triangles;
        var n = cube.Normals;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (float offset in new[] { -(0.5f + gap / 2), 0.5f + gap / 2 })
        {
            int first = positions.Count;
            foreach (var v in p) positions.Add(v + new Vector3(offset, 0, 0));
            normals.AddRange(n);
            foreach (int i in t) indices.Add(first + i);
        }
        return Build("TwoCubes", positions, normals, indices);
    }

    /// <summary>A unit cube whose first six triangles are submesh 0 and the rest submesh 1.</summary>
    public static Mesh CubeWithTwoSubmeshes()
    {
        var cube = Primitives.Cube();
        var t = cube.Triangles;
        cube.SubMeshCount = 2;
        cube.SetTriangles(t.AsSpan(0, 18), 0);
        cube.SetTriangles(t.AsSpan(18), 1);
        return cube;
    }

    /// <summary>
    /// The mesh with coordinates within 1e-6 of zero set to zero. The sphere's pole and seam copies
    /// sit about 1e-8 apart from float trigonometry; a plane at that distance would cut a surface
    /// that is not quite closed.
    /// </summary>
    public static Mesh Exact(Mesh mesh)
    {
        var p = mesh.Vertices;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = new Vector3(Snap(p[i].X), Snap(p[i].Y), Snap(p[i].Z));
        }
        mesh.Vertices = p;
        return mesh;
    }

    static float Snap(float v) => MathF.Abs(v) < 1e-6f ? 0f : v;

    static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUvs(new Vector2[positions.Count]);
        mesh.SetTriangles(indices.ToArray(), 0);
        mesh.RecalculateTangents();
        return mesh;
    }
}
