using System.Globalization;

/// <summary>
/// Logarithm of a rotation: the unit axis times a quarter of the rotation angle (radians), always
/// for the shorter of the two equivalent rotations. The zero vector is the identity.
/// </summary>
public struct LogQuaternion
{
    Vector3 inner;

    public LogQuaternion(Quaternion q)
    {
        float length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (length < float.Epsilon) q = Quaternion.Identity;
        else q *= 1f / length;
        QuaternionToThetaAxis(q, out float theta, out Vector3 axis);
        inner = axis * (theta * 0.5f);
    }

    LogQuaternion(Vector3 inner)
    {
        this.inner = inner;
    }

    /// <summary>The stored vector, in radians.</summary>
    public readonly Vector3 Inner => inner;

    /// <summary>Angle in degrees (twice the stored length) and the unit axis, or the zero axis when the length is 1e-5 or less.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        float length = inner.Length();
        angle = 2f * length * 57.29578f;
        axis = length > 1e-5f ? inner / length : Vector3.Zero;
    }

    /// <summary>The rotation by the angle of <see cref="ToAngleAxis"/>: half the angle of the rotation this was built from.</summary>
    public readonly Quaternion ToQuaternion()
    {
        ToAngleAxis(out float angle, out Vector3 axis);
        return EngineMath.AngleAxis(angle, axis);
    }

    /// <summary>Half-angle (radians) and axis of a unit quaternion, choosing the shorter rotation.</summary>
    public static void QuaternionToThetaAxis(Quaternion q, out float theta, out Vector3 axis)
    {
        // A normalised w can overshoot ±1 by rounding, where the arc cosine is undefined.
        theta = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        if (theta < float.Epsilon)
        {
            axis = Vector3.Zero;
            return;
        }
        if (theta > 1.5707964f)
        {
            // w < 0: use the equivalent −q.
            theta -= 3.1415927f;
            if (theta < -1.5707964f) theta += 3.1415927f;
        }
        var v = new Vector3(q.X, q.Y, q.Z);
        float length = v.Length();
        axis = length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static LogQuaternion operator +(LogQuaternion a, LogQuaternion b) => new(a.inner + b.inner);

    public static LogQuaternion operator -(LogQuaternion a, LogQuaternion b) => new(a.inner - b.inner);

    public static LogQuaternion operator *(LogQuaternion a, float k) => new(a.inner * k);

    public static LogQuaternion operator *(float k, LogQuaternion a) => new(a.inner * k);

    public static LogQuaternion operator /(LogQuaternion a, float k) => new(a.inner / k);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", inner.X, inner.Y, inner.Z);
}
