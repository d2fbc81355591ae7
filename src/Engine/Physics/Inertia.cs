using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>Principal axes of a symmetric inertia tensor.</summary>
internal static class Inertia
{
    /// <summary>Eigenvalues (principal moments) and the rotation whose axes are the eigenvectors, by Jacobi sweeps.</summary>
    public static void Principal(in Matrix4x4 tensor, out Vector3 moments, out Quaternion axes)
    {
        double[,] a =
        {
            { tensor.M11, tensor.M12, tensor.M13 },
            { tensor.M12, tensor.M22, tensor.M23 },
            { tensor.M13, tensor.M23, tensor.M33 },
        };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            double scale = Math.Abs(a[0, 0]) + Math.Abs(a[1, 1]) + Math.Abs(a[2, 2]);
            if (off <= 1e-12 * Math.Max(scale, 1e-30)) break;
            for (int p = 0; p < 2; p++)
            {
                for (int q = p + 1; q < 3; q++)
                {
                    if (Math.Abs(a[p, q]) < 1e-300) continue;
                    double theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0) t = 1;
                    double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k, p], akq = a[k, q];
                        a[k, p] = c * akp - s * akq;
                        a[k, q] = s * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p, k], aqk = a[q, k];
                        a[p, k] = c * apk - s * aqk;
                        a[q, k] = s * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k, p], vkq = v[k, q];
                        v[k, p] = c * vkp - s * vkq;
                        v[k, q] = s * vkp + c * vkq;
                    }
                }
            }
        }
        moments = new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]);
        // Columns of v are the axes; keep the frame right-handed.
        Vector3 x = new((float)v[0, 0], (float)v[1, 0], (float)v[2, 0]);
        Vector3 y = new((float)v[0, 1], (float)v[1, 1], (float)v[2, 1]);
        Vector3 z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        axes = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
