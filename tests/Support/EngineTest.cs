namespace Bumpfall.TestSupport;

/// <summary>
/// Base of tests that touch the engine: each starts on a freshly reset engine and leaves it reset, and
/// gets a temporary folder of its own on first use, removed with the test.
/// </summary>
public abstract class EngineTest : IDisposable
{
    string? folder;

    protected EngineTest() => EngineRuntime.Reset();

    /// <summary>A new empty folder for this test, made on first use.</summary>
    protected string TempFolder => folder ??= Directory.CreateTempSubdirectory("bumpfall-test-").FullName;

    public virtual void Dispose()
    {
        EngineRuntime.Reset();
        if (folder != null) TestFolders.Remove(folder);
        GC.SuppressFinalize(this);
    }
}
