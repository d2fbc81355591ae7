namespace Bumpfall.App;

/// <summary>Where the content folder is when the command line does not say.</summary>
public static class ContentFolder
{
    /// <summary>
    /// The repository's content/ when the working folder or the executable is inside a checkout, else
    /// content/ beside the executable. The build's copy goes stale at the first edit, so a checkout
    /// always wins: an edited level shows at the next start without a rebuild.
    /// </summary>
    public static string? Find() => Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    public static string? Find(string executableFolder, string workingFolder)
    {
        string? repository = InRepository(workingFolder) ?? InRepository(executableFolder);
        if (repository != null) return repository;
        string beside = Path.Combine(executableFolder, "content");
        return Directory.Exists(beside) ? beside : null;
    }

    static string? InRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Bumpfall.sln"))) return candidate;
        }
        return null;
    }
}
