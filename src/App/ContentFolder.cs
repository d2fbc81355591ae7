namespace Bumpfall.App;

/// <summary>Where the content folder is when the command line does not say.</summary>
public static class ContentFolder
{
    /// <summary>content/ beside the executable (the build copies it), else the repository's content/ above the working folder.</summary>
    public static string? Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Bumpfall.sln"))) return candidate;
        }
        return null;
    }
}
