/*
 * Compares vectors by the length of their difference, so the tolerance bounds the components'
 * combined error; a distance equal to it passes, and a NaN component fails.
 */
namespace Bumpfall.TestSupport;

/// <summary>Assertions for values that float arithmetic only gets close to.</summary>
public static class Approx
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
}
