using System.Globalization;

namespace Bumpfall.Engine;

/// <summary>The window's client size, its place on the desktop (none in full screen) and full-screen state, as kept in the settings store.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    /// <summary>The placement saved under <paramref name="key"/>, or null when none is saved or it makes no sense.</summary>
    internal static WindowPlacement? Read(SettingsStore store, string key)
    {
        var parts = store.GetString(key).Split(',');
        if (parts.Length != 5) return null;
        static int? Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
        if (Int(parts[0]) is not int w || Int(parts[1]) is not int h) return null;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        int? x = Int(parts[2]), y = Int(parts[3]);
        // A window parked far off every screen would open out of sight.
        if (x is < -MaxSide or > MaxSide || y is < -MaxSide or > MaxSide) x = y = null;
        return new WindowPlacement(w, h, x, y, parts[4] == "1");
    }

    internal void Write(SettingsStore store, string key)
        => store.SetString(key, string.Join(",", Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture),
            X?.ToString(CultureInfo.InvariantCulture) ?? "", Y?.ToString(CultureInfo.InvariantCulture) ?? "", FullScreen ? "1" : "0"));
}
