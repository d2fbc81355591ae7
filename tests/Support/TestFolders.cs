namespace Bumpfall.TestSupport;

/// <summary>Temporary folders that tests make and must not leave behind.</summary>
public static class TestFolders
{
    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string Create(string prefix = "bumpfall-test-") => Directory.CreateTempSubdirectory(prefix).FullName;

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
