/*
 * Turns a symmetric inertia tensor into three principal moments and the rotation to their axes.
 * Jacobi rotations drive the off-diagonal elements of a working copy to zero while the same
 * rotations build up the axes, so the diagonal ends as the moments. UpdateMass hands the result on
 * to the rigid body.
 */
using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>Principal axes of a symmetric inertia tensor.</summary>
internal static class Inertia
{
    /// <summary>Eigenvalues (principal moments) and the rotation whose axes are the eigenvectors, by Jacobi sweeps.</summary>
    public static void Principal(in Matrix4x4 tensor, out Vector3 moments, out Quaternion axes)
    {
        // Row-major 3x3 on the stack: every collider's body comes through here at spawn.
        Span<double> a = stackalloc double[9];
        // The upper triangle is read and mirrored, so the working copy is symmetric whatever the
        // tensor's lower half holds.
        a[0] = tensor.M11; a[1] = tensor.M12; a[2] = tensor.M13;
        a[3] = tensor.M12; a[4] = tensor.M22; a[5] = tensor.M23;
        a[6] = tensor.M13; a[7] = tensor.M23; a[8] = tensor.M33;
        Span<double> v = stackalloc double[9];
        v[0] = 1; v[4] = 1; v[8] = 1;
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = Math.Abs(a[1]) + Math.Abs(a[2]) + Math.Abs(a[5]);
            double scale = Math.Abs(a[0]) + Math.Abs(a[4]) + Math.Abs(a[8]);
            // Relative tolerance, so tiny and huge bodies converge alike. The floor lets an
            // all-zero tensor leave at once, with zero moments and identity axes.
            if (off <= 1e-12 * Math.Max(scale, 1e-30)) break;
            for (int p = 0; p < 2; p++)
            {
                for (int q = p + 1; q < 3; q++)
                {
                    if (Math.Abs(a[p * 3 + q]) < 1e-300) continue;
                    double theta = (a[q * 3 + q] - a[p * 3 + p]) / (2 * a[p * 3 + q]);
                    // The smaller of the two angles that zero a[p,q], which keeps the sweeps
                    // converging.
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    // Math.Sign(0) is 0 and would give no rotation. Equal diagonals need 45
                    // degrees: 2 and 2 with 1 off the diagonal become 1 and 3.
                    if (theta == 0) t = 1;
                    double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k * 3 + p], akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - s * akq;
                        a[k * 3 + q] = s * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p * 3 + k], aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - s * aqk;
                        a[q * 3 + k] = s * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k * 3 + p], vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - s * vkq;
                        v[k * 3 + q] = s * vkp + c * vkq;
                    }
                }
            }
        }
        // The moments are unsorted; each belongs to the same-numbered column of v.
        moments = new Vector3((float)a[0], (float)a[4], (float)a[8]);
        // Columns of v are the axes; keep the frame right-handed.
        Vector3 x = new((float)v[0], (float)v[3], (float)v[6]);
        Vector3 y = new((float)v[1], (float)v[4], (float)v[7]);
        Vector3 z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        axes = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
