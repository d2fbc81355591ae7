namespace Bumpfall.Architecture.Tests;

/// <summary>
/// Which source folder each type lives in. Every type has its own file named after it (partial parts as
/// Name.Part.cs), so the file names are the map; the engine uses one namespace, so namespaces cannot be.
/// </summary>
public static class SourceFolders
{
    public static string Repo { get; } = FindRepo();

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bumpfall.sln"))) return d.FullName;
        throw new InvalidOperationException("Bumpfall.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Type name (outermost, without generic arity) to its first-level folder under src/PROJECT.</summary>
    public static Dictionary<string, string> Of(string project)
    {
        string root = Path.Combine(Repo, "src", project);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("obj" + Path.DirectorySeparatorChar) || rel.StartsWith("bin" + Path.DirectorySeparatorChar)) continue;
            string? dir = Path.GetDirectoryName(rel);
            if (string.IsNullOrEmpty(dir)) continue;
            string type = Path.GetFileName(file).Split('.')[0];
            string folder = dir.Split(Path.DirectorySeparatorChar)[0];
            if (map.TryGetValue(type, out var other) && other != folder)
                throw new InvalidOperationException($"{type} has files in both {other}/ and {folder}/ of src/{project}");
            map[type] = folder;
        }
        return map;
    }

    /// <summary>"Ns.Outer+Inner`1" to "Outer".</summary>
    public static string OuterName(string fullName)
    {
        string n = fullName.Split('+')[0];
        int dot = n.LastIndexOf('.');
        if (dot >= 0) n = n[(dot + 1)..];
        int tick = n.IndexOf('`');
        return tick >= 0 ? n[..tick] : n;
    }
}
