/// <summary>How a part hangs from its parent: its rest rotation and the axis its target angle swings about.</summary>
public sealed class JointInfo
{
    public ManPart parent;
    public Vector3 defaultRotationAxisInParentLocal;

    /// <summary>Rest rotation about the axis above, degrees.</summary>
    public float defaultRotationAngle;

    public Vector3 rotationAxisInParentLocal;

    // The parent-frame half of the target for the last parent rotation seen: rows sharing this
    // record (both thighs and both upper arms hang alike from the hips) reuse it within a step.
    internal bool frameValid;
    internal Quaternion frameParentRotation;
    internal Quaternion frameRest;
    internal Vector3 frameSwingAxis;

    public JointInfo(ManPart parent, Vector3 defaultRotationAxisInParentLocal, float defaultRotationAngle, Vector3 rotationAxisInParentLocal)
    {
        this.parent = parent;
        this.defaultRotationAxisInParentLocal = defaultRotationAxisInParentLocal;
        this.defaultRotationAngle = defaultRotationAngle;
        this.rotationAxisInParentLocal = rotationAxisInParentLocal;
    }
}
