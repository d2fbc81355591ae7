/*
 * Converts engine colours to Raylib bytes, clamping each channel to 0..1 and rounding, so 0.5
 * gives 128.
 */
using RL = Raylib_cs;

namespace Bumpfall.Engine;

internal static class UiDraw
{
    public static RL.Color ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
