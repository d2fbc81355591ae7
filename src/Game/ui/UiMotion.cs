/// <summary>The eases and the spring the menus move by; nothing on screen moves linearly.</summary>
public static class UiMotion
{
    public static float EaseOutCubic(float t)
    {
        t = EngineMath.Clamp01(t);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static float EaseInOutSine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * EngineMath.Clamp01(t));

    /// <summary>
    /// One step of a lightly damped spring from <paramref name="value"/> towards <paramref name="target"/>:
    /// it overshoots a little and settles, so a button squashed by a press springs back.
    /// </summary>
    public static void Spring(ref float value, ref float velocity, float target, float deltaTime, float stiffness = 520f, float damping = 16f)
    {
        // Small sub-steps keep the spring stable through a long frame.
        float left = MathF.Min(deltaTime, 0.1f);
        while (left > 0f)
        {
            float dt = MathF.Min(left, 1f / 240f);
            velocity += (stiffness * (target - value) - damping * velocity) * dt;
            value += velocity * dt;
            left -= dt;
        }
    }
}
