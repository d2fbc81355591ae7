public sealed partial class Level
{
    public void PlayPlayerSound(SE se, Vector3 position) => main?.PlayPlayerSe(se, CalcVolumeAttenuation(position, 3f));

    public void PlayEnemySound(SE se, string? name, Vector3 position) => main?.PlayEnemySe(se, name, CalcVolumeAttenuation(position, 3f));

    /// <summary>Decibels, never positive: full volume within √baseDistance metres of the camera, about −6 dB per doubling beyond.</summary>
    float CalcVolumeAttenuation(Vector3 position, float baseDistance)
    {
        // Without a camera, distance is measured from the world origin.
        Vector3 cam = mainCamera != null ? mainCamera.Transform.Position : Vector3.Zero;
        return Attenuation(Vector3.DistanceSquared(cam, position), baseDistance);
    }

    internal static float Attenuation(float d2, float baseDistance)
    {
        // The distance comes in squared, which saves a square root. With baseDistance 3, d2 = 36
        // (6 m) gives about −10.8 dB; d2 = 0 skips the division and gives about +4.8, which the
        // cap below turns into 0.
        float a = d2 > 0f ? 10f * MathF.Log10(baseDistance / d2) : 10f * MathF.Log10(baseDistance);
        return MathF.Min(a, 0f);
    }
}
