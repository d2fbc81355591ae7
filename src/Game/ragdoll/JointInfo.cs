/// <summary>How a part hangs from its parent: its rest rotation and the axis its target angle swings about.</summary>
public sealed class JointInfo
{
    public ManPart parent;
    public Vector3 defaultRotationAxisInParentLocal;

    /// <summary>Rest rotation about the axis above, degrees.</summary>
    public float defaultRotationAngle;

    public Vector3 rotationAxisInParentLocal;

    // The target in the parent's frame depends only on the angle, and the angles only change with
    // the motion's settings: keep the last two (rows shared by a left and a right part see two).
    readonly float[] cachedAngles = [float.NaN, float.NaN];
    readonly Quaternion[] cachedTargets = new Quaternion[2];
    int nextSlot;

    public JointInfo(ManPart parent, Vector3 defaultRotationAxisInParentLocal, float defaultRotationAngle, Vector3 rotationAxisInParentLocal)
    {
        this.parent = parent;
        this.defaultRotationAxisInParentLocal = defaultRotationAxisInParentLocal;
        this.defaultRotationAngle = defaultRotationAngle;
        this.rotationAxisInParentLocal = rotationAxisInParentLocal;
    }

    /// <summary>The part's target rotation relative to its parent: the swing by <paramref name="angle"/> degrees after the rest offset.</summary>
    internal Quaternion LocalTarget(float angle)
    {
        for (int i = 0; i < 2; i++)
        {
            // Compared by bits: NaN marks an empty slot and never matches.
            if (BitConverter.SingleToInt32Bits(cachedAngles[i]) == BitConverter.SingleToInt32Bits(angle) && !float.IsNaN(angle)) return cachedTargets[i];
        }
        Quaternion target = EngineMath.AngleAxis(angle, rotationAxisInParentLocal) * EngineMath.AngleAxis(defaultRotationAngle, defaultRotationAxisInParentLocal);
        cachedAngles[nextSlot] = angle;
        cachedTargets[nextSlot] = target;
        nextSlot ^= 1;
        return target;
    }
}
