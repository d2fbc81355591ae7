namespace Ortelo;

/// <summary>The clips that ship under the sound folder of the content root.</summary>
public static class SoundTestCatalog
{
    /// <summary>Resource folder of the game's clips (the sound manager's root path).</summary>
    public const string Folder = "Sounds";

    /// <summary>Clip names (file names without extension) in name order; empty when the folder is missing.</summary>
    public static string[] ClipNames()
    {
        string dir = Path.Combine(Resources.Root, Folder);
        if (!Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            string ext = Path.GetExtension(file);
            if (ext.Equals(".wav", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
                names.Add(Path.GetFileNameWithoutExtension(file));
        }
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>Music plays on the music channels, everything else as an effect.</summary>
    public static bool IsMusic(string name) => name.StartsWith("music", StringComparison.Ordinal);
}
