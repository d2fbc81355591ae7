using System.Numerics;
using Jitter2.LinearMath;

namespace Bumpfall.Engine;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Column-vector rotation matrix (Jitter applies matrices as M·v).</summary>
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Matrix4x4 ToN(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0,
        m.M12, m.M22, m.M23, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 1);
}
