using System.Globalization;

namespace Bumpfall.Game.Tests.Support;

/// <summary>Reads the triangle OBJ files under TestData: `v x y z` and `f a b c` (only the index before the first '/').</summary>
public static class ObjReader
{
    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "TestData", fileName);

    /// <summary>A mesh with normals from the faces, zero uvs and tangents, as the cutter needs every channel.</summary>
    public static Mesh Load(string fileName)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(PathOf(fileName)))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Number(parts, 1, fileName, lineNumber), Number(parts, 2, fileName, lineNumber), Number(parts, 3, fileName, lineNumber)));
                    break;
                case "f":
                    if (parts.Length != 4) throw new FormatException($"{fileName}:{lineNumber}: only triangles are read, got {parts.Length - 1} corners.");
                    for (int c = 1; c <= 3; c++)
                    {
                        string corner = parts[c];
                        int slash = corner.IndexOf('/');
                        int index = int.Parse(slash < 0 ? corner : corner[..slash], CultureInfo.InvariantCulture);
                        // OBJ indices start at 1; negative ones count back from the latest vertex.
                        indices.Add(index > 0 ? index - 1 : positions.Count + index);
                    }
                    break;
            }
        }
        var mesh = new Mesh { Name = Path.GetFileNameWithoutExtension(fileName), IndexFormat = IndexFormat.UInt32 };
        mesh.SetVertices(positions.ToArray());
        mesh.SetUvs(new Vector2[positions.Count]);
        mesh.SetTriangles(indices.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    static float Number(string[] parts, int at, string file, int line)
    {
        if (at >= parts.Length || !float.TryParse(parts[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException($"{file}:{line}: expected a number in column {at}.");
        return v;
    }
}
