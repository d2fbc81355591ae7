namespace Bumpfall.TestSupport;

/// <summary>Temporary folders that tests make and must not leave behind.</summary>
public static class TestFolders
{
    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string Create(string prefix = "bumpfall-test-") => Directory.CreateTempSubdirectory(prefix).FullName;

    static readonly List<string> forRun = new();

    /// <summary>
    /// A new empty folder that lives until the test process ends, for tests whose child processes may
    /// still write into it when the test returns; removed then.
    /// </summary>
    public static string CreateForRun(string prefix = "bumpfall-test-")
    {
        string folder = Create(prefix);
        lock (forRun)
        {
            if (forRun.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveForRun();
            forRun.Add(folder);
        }
        return folder;
    }

    static void RemoveForRun()
    {
        lock (forRun)
        {
            foreach (string folder in forRun) Remove(folder);
            forRun.Clear();
        }
    }

    /// <summary>Removes a folder and everything in it; a file still held open elsewhere is left, not thrown about.</summary>
    public static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
