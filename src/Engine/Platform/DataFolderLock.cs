namespace Bumpfall.Engine;

/// <summary>
/// Marks a data folder as in use by this process (an exclusive lock on <c>bumpfall.lock</c> in it),
/// so a second copy of the game on the same folder can run without saving instead of writing an
/// older level index over the first copy's. The lock goes with the process, also when it is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "bumpfall.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = SafeFile.PrivateFile;
            var fs = new FileStream(path, options);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
