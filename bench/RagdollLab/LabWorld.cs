/*
 * Sets up the global world the ragdoll commands run in. Reset empties the scene and physics, seeds
 * the random numbers and returns the body template; the caller then lays a floor and makes
 * fighters from that template. Overrides collected by AddOverride stay for the life of the
 * process, and each Reset writes them into the template again through SetPath. They therefore have
 * to be added before the Reset that should use them.
 */
using System.Numerics;
using System.Reflection;
using System.Globalization;
using Bumpfall.Engine;

namespace Bumpfall.Bench.RagdollLab;

/// <summary>A fresh headless world with a floor and the body template, stepped at 120 Hz.</summary>
public static class LabWorld
{
    public const float Dt = 1f / 120f;
    public const string BodyPath = "Fighters/Body";

    /// <summary>The player's full thrust the lab drives with, m/s² on every part.</summary>
    public static float MaxThrustForce = 11f;

    /// <summary>
    /// Applied in the order they were added, so the last of two values for one path wins.
    /// </summary>
    static readonly List<(string Path, string Value)> overrides = new();

    public static void AddOverride(string path, string value) => overrides.Add((path, value));

    /// <summary>
    /// Climbs from the program's own directory to the nearest one holding the solution file, so the
    /// working directory does not matter; only when none is found does it fall back to "content"
    /// under the working directory.
    /// </summary>
    public static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bumpfall.sln"))) return Path.Combine(d.FullName, "content");
        }
        return Path.GetFullPath("content");
    }

    /// <summary>Empties the scene and physics, loads the template afresh and applies the overrides.</summary>
    public static SceneObject Reset(int seed = 1)
    {
        FrameLoop.Reset();
        Physics.Reset();
        GameRandom.InitState(seed);
        GameContent.Initialize();
        Resources.Root = ContentRoot();
        // Placed after the scene is emptied and before the load, so that the template of an
        // earlier run is not still in use when it is asked for again.
        Resources.UnloadUnusedAssets();
        var prototype = Resources.Load<SceneObject>(BodyPath) ?? throw new InvalidOperationException($"could not load '{BodyPath}' from {Resources.Root}");
        var control = prototype.GetComponent<ManControl0>() ?? throw new InvalidOperationException("no ManControl0 on the body template");
        foreach (var (path, value) in overrides)
        {
            // This name is the lab's own static, not a field of the controller. LabFighter copies
            // it when constructed, so fighters made earlier keep their old thrust.
            if (path == "maxThrustForce") MaxThrustForce = float.Parse(value, CultureInfo.InvariantCulture);
            else SetPath(control, path, value);
        }
        return prototype;
    }

    /// <summary>
    /// The given y is the height of the surface: the box is 1 thick and its centre sits half of
    /// that lower.
    /// </summary>
    public static void FlatFloor(float size = 400f, float y = 0f)
    {
        var o = new SceneObject("Floor");
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        o.AddComponent<Ground>();
    }

    /// <summary>Pyramids <paramref name="height"/> high on square cells of <paramref name="cell"/> metres, as a static triangle mesh.</summary>
    public static void BumpyFloor(float size, float cell, float height)
    {
        // Only whole cells are laid, and the half width comes from their count, so the grid stays
        // centred even when the size is not a multiple of the cell.
        int n = (int)(size / cell);
        float half = n * cell * 0.5f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float x0 = -half + i * cell, z0 = -half + j * cell, x1 = x0 + cell, z1 = z0 + cell;
                var apex = new Vector3((x0 + x1) * 0.5f, height, (z0 + z1) * 0.5f);
                Vector3[] corners = [new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0)];
                // One triangle per side, from corner k to the next and up to the apex, with k = 3
                // wrapping round to corner 0. The corners run in the order that makes the cross
                // product of the edges point upwards; reversing it would turn the faces down. No
                // side shares vertices with another.
                for (int k = 0; k < 4; k++)
                {
                    int b = vertices.Count;
                    vertices.Add(corners[k]);
                    vertices.Add(corners[(k + 1) % 4]);
                    vertices.Add(apex);
                    triangles.Add(b);
                    triangles.Add(b + 1);
                    triangles.Add(b + 2);
                }
            }
        }
        // Each cell adds 12 vertices, so a size of 80 with cells of 0.5 makes 160 x 160 x 12 =
        // 307,200, far beyond what 16-bit indices can address.
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        var o = new SceneObject("BumpyFloor");
        o.AddComponent<MeshCollider>().SharedMesh = mesh;
        o.AddComponent<Ground>();
        // A flat floor just under the bumps catches anything that slips through the triangles.
        var under = new SceneObject("Under");
        under.Transform.Position = new Vector3(0, -0.5f, 0);
        under.AddComponent<BoxCollider>().Size = new Vector3(size * 4, 1f, size * 4);
        under.AddComponent<Ground>();
    }

    /// <summary>
    /// The controller goes first so that its forces act in the very step simulated next. It suits a
    /// single fighter: with several, calling this for each would advance the world once per
    /// fighter.
    /// </summary>
    public static void Step(LabFighter f)
    {
        f.Step(Dt);
        Physics.Simulate(Dt);
    }

    /// <summary>Sets a serialised field by a dotted path ("sprintSettings.hipsPid.kp") on the template's controller.</summary>
    static void SetPath(object root, string path, string value)
    {
        // For "sprintSettings.hipsPid.kp" the loop moves into sprintSettings, then hipsPid, and
        // writes kp on the last part. The objects on the way must be classes, because a struct
        // would be fetched as a boxed copy and the write would not reach the template.
        object target = root;
        string[] parts = path.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            var field = FindField(target.GetType(), parts[i]) ?? throw new ArgumentException($"--set {path}: no field '{parts[i]}' on {target.GetType().Name}");
            if (i == parts.Length - 1)
            {
                // Every type but bool is parsed as a float, so an int field makes SetValue throw.
                object v = field.FieldType == typeof(bool) ? bool.Parse(value) : float.Parse(value, CultureInfo.InvariantCulture);
                field.SetValue(target, v);
            }
            else
            {
                target = field.GetValue(target) ?? throw new ArgumentException($"--set {path}: '{parts[i]}' is empty");
            }
        }
    }

    static FieldInfo? FindField(Type t, string name)
    {
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is searched by itself, the most derived first. Names match case-sensitively.
        for (var x = t; x != null; x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }
}
