/*
 * Builds the stock meshes in code, with a new Mesh from every call, so a caller can change its
 * result without touching another's. Each shape method feeds vertices to a private Builder, joins
 * them into triangles by index and ends with Build, which copies the lists into the Mesh. Vertices
 * must go in before the triangles that name them, because Grid reads back their positions and
 * normals to choose the winding. Plane and the cylinder caps call Triangle directly, in an order
 * that already faces outwards. FromName only maps a name to one of these methods with its default
 * sizes.
 */
using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// The built-in meshes, with positions, UVs, normals and tangents. Outward faces wind so that
/// cross(b − a, c − a) points out of the surface. Sizes match the usual unit primitives.
/// </summary>
public static class Primitives
{
    /// <summary>Mesh for a resource path such as "primitive:cube"; null for an unknown name.</summary>
    internal static Mesh? FromName(string name) => name switch
    {
        "cube" => Cube(),
        "sphere" => Sphere(),
        "capsule" => Capsule(),
        "cylinder" => Cylinder(),
        "plane" => Plane(),
        "quad" => Quad(),
        _ => null,
    };

    /// <summary>Unit cube centred on the origin, 4 vertices per face.</summary>
    public static Mesh Cube()
    {
        var b = new Builder("Cube");
        Vector3[] n = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in n)
        {
            // Two axes spanning the face, so that cross(u, v) = normal.
            Vector3 u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            // For the +X face u is −Z and v is +Y, and (−Z) × Y = +X. The Y faces take a fixed u
            // because UnitY × normal would be zero there.
            Vector3 v = Vector3.Cross(normal, u);
            Vector3 c = normal * 0.5f;
            // Going round this way, p1 − p0 is v and p2 − p0 is u + v, whose cross product is
            // −normal, so Builder.Quad takes its swapping branch on these faces. Faces share no
            // vertices, which keeps the edges hard.
            b.Quad(c - u * 0.5f - v * 0.5f, c - u * 0.5f + v * 0.5f, c + u * 0.5f + v * 0.5f, c + u * 0.5f - v * 0.5f, normal);
        }
        return b.Build();
    }

    /// <summary>UV sphere of diameter 1 with <paramref name="longitudes"/> × <paramref name="latitudes"/> cells.</summary>
    public static Mesh Sphere(int longitudes = 24, int latitudes = 16, float radius = 0.5f)
    {
        // Both counts must be at least 1: they divide the angles and UVs below, and zero would
        // give NaN.
        var b = new Builder("Sphere");
        for (int lat = 0; lat <= latitudes; lat++)
        {
            float theta = MathF.PI * lat / latitudes; // 0 at the top
            // Runs one step past the last cell: the closing column repeats the first one's
            // positions but has u = 1 instead of 0, so the texture does not run backwards across
            // the seam. The defaults give 25 × 17 = 425 vertices.
            for (int lon = 0; lon <= longitudes; lon++)
            {
                float phi = MathF.Tau * lon / longitudes;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2((float)lon / longitudes, 1f - (float)lat / latitudes));
            }
        }
        // Each pole row falls on a single point, so one triangle of every cell touching it has no
        // area. Dropping those leaves 24 × 16 × 2 − 48 = 720 triangles by default.
        b.Grid(longitudes, latitudes, skipDegenerate: true);
        return b.Build();
    }

    /// <summary>Capsule along y, 2 tall and 1 wide.</summary>
    internal static Mesh Capsule(int longitudes = 24, int capLatitudes = 8, float radius = 0.5f, float height = 2f)
    {
        var b = new Builder("Capsule");
        // Half the straight part, 2 × 0.5 − 0.5 = 0.5 by default. A height below the diameter
        // clamps to 0, and the caps then meet as a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capLatitudes * 2 + 1;
        for (int row = 0; row <= rows; row++)
        {
            // Upper cap rows, then the same ring repeated at the bottom of the cylinder part.
            bool upper = row <= capLatitudes;
            // With 8 cap rows, rows 8 and 9 both give capRow 8, the equator, but sit at +half and
            // −half. The cells between them are the cylinder wall.
            int capRow = upper ? row : row - 1;
            float theta = MathF.PI * capRow / (capLatitudes * 2);
            float yOffset = upper ? half : -half;
            for (int lon = 0; lon <= longitudes; lon++)
            {
                float phi = MathF.Tau * lon / longitudes;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                Vector3 p = n * radius + new Vector3(0, yOffset, 0);
                // v follows height rather than angle: by default 1 at the top, 0.75 at the upper
                // equator ring (y = 0.5) and 0 at the bottom.
                b.Vertex(p, n, new Vector2((float)lon / longitudes, (p.Y + height * 0.5f) / height));
            }
        }
        b.Grid(longitudes, rows, skipDegenerate: true);
        return b.Build();
    }

    /// <summary>Cylinder along y, 2 tall and 1 wide, with caps.</summary>
    internal static Mesh Cylinder(int segments = 24, float radius = 0.5f, float height = 2f)
    {
        var b = new Builder("Cylinder");
        float h = height * 0.5f;
        int start = b.Count;
        for (int row = 0; row <= 1; row++)
        {
            for (int i = 0; i <= segments; i++)
            {
                float phi = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                b.Vertex(n * radius + new Vector3(0, row == 0 ? h : -h, 0), n, new Vector2((float)i / segments, row == 0 ? 1 : 0));
            }
        }
        b.Grid(segments, 1, skipDegenerate: false, first: start);
        // The caps need vertices of their own: their normals point along y, while the wall's
        // vertices at the same positions have sideways normals.
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int centre = b.Vertex(n * h, n, new Vector2(0.5f, 0.5f));
            // Read after the centre is added, so this is the index of the first rim vertex.
            int ring = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float phi = MathF.Tau * i / segments;
                var p = new Vector3(MathF.Sin(phi) * radius, sign * h, MathF.Cos(phi) * radius);
                b.Vertex(p, n, new Vector2(0.5f + MathF.Sin(phi) * 0.5f, 0.5f + MathF.Cos(phi) * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                // The angle grows from +z towards +x, so centre, i, i + 1 faces +y and the lower
                // cap must swap the last two. Triangle does not check winding.
                if (sign > 0) b.Triangle(centre, ring + i, ring + i + 1);
                else b.Triangle(centre, ring + i + 1, ring + i);
            }
        }
        return b.Build();
    }

    /// <summary>Flat 10 × 10 plane in x-z facing +y, 10 × 10 cells.</summary>
    public static Mesh Plane(int cells = 10, float size = 10f)
    {
        var b = new Builder("Plane");
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices: with 10 cells, z = 2 and x = 3 give 25, and the
                // vertex one row on is 36.
                int i = z * (cells + 1) + x;
                // (0,0,1) × (1,0,1) = (0,1,0), so this order faces up, as does the next.
                b.Triangle(i, i + cells + 1, i + cells + 2);
                b.Triangle(i, i + cells + 2, i + 1);
            }
        }
        return b.Build();
    }

    /// <summary>Unit quad in x-y facing −z (towards a camera looking along +z).</summary>
    internal static Mesh Quad()
    {
        var b = new Builder("Quad");
        // Here (p1 − p0) × (p2 − p0) already points along −z, so Builder.Quad keeps the order
        // given.
        b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build();
    }

    sealed class Builder(string name)
    {
        /// <summary>
        /// positions, normals and uvs run in parallel: entry i of each describes vertex i. Vertex
        /// adds to all three together and must go on doing so.
        /// </summary>
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Corners in order around the face so that (0,1,2) and (0,2,3) face <paramref name="n"/>.</summary>
        internal void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            int i = Vertex(p0, n, new(0, 0));
            Vertex(p1, n, new(0, 1));
            Vertex(p2, n, new(1, 1));
            Vertex(p3, n, new(1, 0));
            // Only the first triangle is tested, so the corners must be flat and in order around
            // the face; either direction will do.
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) < 0)
            {
                Triangle(i, i + 2, i + 1);
                Triangle(i, i + 3, i + 2);
            }
            else
            {
                Triangle(i, i + 1, i + 2);
                Triangle(i, i + 2, i + 3);
            }
        }

        /// <summary>Triangles of a (columns+1) × (rows+1) vertex grid, rows running downwards.</summary>
        public void Grid(int columns, int rows, bool skipDegenerate, int first = 0)
        {
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    // With 24 columns, r = 1 and c = 2 give a = 27, and bl, the vertex below it,
                    // is 27 + 25 = 52. first skips vertices added before the grid.
                    int a = first + r * (columns + 1) + c;
                    int bl = a + columns + 1;
                    AddOutward(a, bl, bl + 1, skipDegenerate);
                    AddOutward(a, bl + 1, a + 1, skipDegenerate);
                }
            }
        }

        void AddOutward(int a, int b, int c, bool skipDegenerate)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The length is squared, so the limit is a cross product of 1e-7. It must be above
            // zero because sin(π) in floats is not exactly 0, which leaves the bottom pole's
            // points slightly apart.
            if (skipDegenerate && face.LengthSquared() < 1e-14f) return;
            // The summed vertex normals point roughly outwards; a face pointing against them is
            // turned round by swapping b and c.
            Vector3 n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) < 0) Triangle(a, c, b);
            else Triangle(a, b, c);
        }

        public Mesh Build()
        {
            var m = new Mesh { Name = name };
            m.SetVertices(positions.ToArray());
            m.SetNormals(normals.ToArray());
            m.SetUvs(uvs.ToArray());
            m.SetTriangles(indices.ToArray(), 0);
            // Tangents and bounds are derived, so they come after the vertex data and triangles
            // are set.
            m.RecalculateTangents();
            m.RecalculateBounds();
            return m;
        }
    }
}
