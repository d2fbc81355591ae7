/*
 * Keeps the list of joints and builds them into the world; any change sets a flag, and while it is
 * set each build pass tries the whole list again.
 */
namespace Bumpfall.Engine;

public static partial class Physics
{
    static readonly List<Joint> joints = new();
    static bool jointsPending;

    internal static void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        JointsChanged();
    }

    internal static void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        if (world != null) j.Release();
    }

    internal static void JointsChanged()
    {
        jointsPending = true;
        // Build at once when possible so a joint holds from its first step.
        if (world != null) BuildPendingJoints();
    }

    static void BuildPendingJoints()
    {
        if (!jointsPending) return;
        // Cleared before the loop, so a single failed TryBuild sets it again and the next call
        // retries.
        jointsPending = false;
        for (int i = 0; i < joints.Count; i++)
        {
            if (!joints[i].TryBuild(World)) jointsPending = true;
        }
    }

    /// <summary>
    /// Released joints stay listed, so the next build pass tries them again.
    /// </summary>
    static void ReleaseJointsOf(RigidBody rb)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].Involves(rb))
            {
                joints[i].Release();
                jointsPending = true;
            }
        }
    }
}
