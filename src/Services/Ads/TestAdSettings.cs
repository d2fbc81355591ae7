using System.Text.Json;
using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>Behaviour of the test ad network, with the faults to inject. Read from testads.json in the data folder.</summary>
public sealed class TestAdSettings
{
    public const string FileName = "testads.json";

    public string CountryCode { get; set; } = "US";
    public int InitializationFrames { get; set; } = 3;
    public float LoadDelay { get; set; } = 1.5f;
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;
    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float DisplayFailureRate { get; set; }
    /// <summary>The full-screen ad never offers its close button (the emergency button is then the way out).</summary>
    public bool NeverCloses { get; set; }
    public bool Offline { get; set; }
    public float CloseButtonDelay { get; set; } = 3f;
    public float RewardTime { get; set; } = 3f;
    public double InterstitialRevenue { get; set; } = 0.012;
    public double RewardedRevenue { get; set; } = 0.02;
    public double BannerRevenue { get; set; } = 0.0004;
    public float BannerRefresh { get; set; } = 30f;
    public int Seed { get; set; } = 1;

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Shortest banner refresh (seconds); a shorter one would load and log a banner every frame.</summary>
    public const float MinBannerRefresh = 5f;

    void ClampBannerRefresh(string path)
    {
        if (float.IsFinite(BannerRefresh) && BannerRefresh >= MinBannerRefresh) return;
        Log.Warning($"Test ad settings '{path}': bannerRefresh {BannerRefresh} is below {MinBannerRefresh} s; using {MinBannerRefresh} s.");
        BannerRefresh = MinBannerRefresh;
    }

    /// <summary>Reads the file when it exists; a bad file is a warning naming it, and the defaults are used.</summary>
    public static TestAdSettings Load(string? folder)
    {
        if (folder == null) return new TestAdSettings();
        string path = Path.Combine(folder, FileName);
        return File.Exists(path) ? LoadFile(path) : new TestAdSettings();
    }

    /// <summary>Reads the named file; a missing or bad file is a warning naming it, and the defaults are used.</summary>
    public static TestAdSettings LoadFile(string path)
    {
        try
        {
            var read = JsonSerializer.Deserialize<TestAdSettings>(JsonText.FromUtf8(SafeFile.ReadRegular(path, MaxFileBytes)), new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })
                ?? new TestAdSettings();
            read.ClampBannerRefresh(path);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Test ad settings '{path}' are unreadable ({e.Message}); using the defaults.");
            return new TestAdSettings();
        }
    }
}
