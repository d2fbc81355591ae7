/*
 * Stores window placements as text in a settings store and reads them back, covering both good
 * values and text that is malformed or out of range. Each test instance uses its own uniquely
 * named temporary file.
 */
namespace Bumpfall.Engine.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    readonly string file = Path.Combine(Path.GetTempPath(), "bumpfall-window-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        // Deleting a file that was never created does not throw, which matters for the cases that
        // never call Save.
        try { File.Delete(file); } catch (IOException) { }
    }

    [Fact]
    public void A_saved_placement_comes_back_from_the_file()
    {
        var store = new SettingsStore(file);
        new WindowPlacement(720, 1280, 40, -20, false).Write(store, "window");
        store.Save();
        Assert.Equal(new WindowPlacement(720, 1280, 40, -20, false), WindowPlacement.Read(new SettingsStore(file), "window"));
        // This second write is read back from the same store without a save, and covers a
        // placement with no position.
        new WindowPlacement(540, 960, null, null, true).Write(store, "window");
        Assert.Equal(new WindowPlacement(540, 960, null, null, true), WindowPlacement.Read(store, "window"));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("720,1280", null)]
    [InlineData("wide,tall,0,0,0", null)]
    [InlineData("100,200,0,0,0", null)]
    [InlineData("90000,1280,0,0,0", null)]
    [InlineData("720,1280,,,1", "720,1280,,,True")]
    [InlineData("720,1280,99999,5,0", "720,1280,,,False")]
    public void A_damaged_or_impossible_placement_is_dropped_or_loses_its_position(string stored, string? expected)
    {
        var store = new SettingsStore(file);
        store.SetString("window", stored);
        var read = WindowPlacement.Read(store, "window");
        // A null X or Y formats as nothing, so a dropped position reads "720,1280,,,False"; a
        // rejected placement gives null.
        Assert.Equal(expected, read is WindowPlacement p ? $"{p.Width},{p.Height},{p.X},{p.Y},{p.FullScreen}" : null);
    }
}
