/// <summary>The ten segments of a ragdoll body.</summary>
[Serializable]
public sealed class ManParts
{
    /// <summary>
    /// Hips, legL and legR must be set before ManControl0.ManualStart: if one is null, it logs an
    /// error and the controller stays idle. Another empty slot only leaves its joint out of the
    /// table, and driving that joint logs an error.
    /// </summary>
    [SerializeField] ManPart? hips;
    [SerializeField] ManPart? head;
    [SerializeField] ManPart? thighL;
    [SerializeField] ManPart? thighR;
    [SerializeField] ManPart? legL;
    [SerializeField] ManPart? legR;
    [SerializeField] ManPart? upperArmL;
    [SerializeField] ManPart? upperArmR;
    [SerializeField] ManPart? forearmL;
    [SerializeField] ManPart? forearmR;

    public ManPart? Hips => hips;
    public ManPart? Head => head;
    public ManPart? ThighL => thighL;
    public ManPart? ThighR => thighR;
    public ManPart? LegL => legL;
    public ManPart? LegR => legR;
    public ManPart? UpperArmL => upperArmL;
    public ManPart? UpperArmR => upperArmR;
    public ManPart? ForearmL => forearmL;
    public ManPart? ForearmR => forearmR;

    /// <summary>Wires the parts from code (tests, tools); templates set the fields directly.</summary>
    public ManParts Set(ManPart? hips, ManPart? head, ManPart? thighL, ManPart? thighR, ManPart? legL, ManPart? legR,
        ManPart? upperArmL, ManPart? upperArmR, ManPart? forearmL, ManPart? forearmR)
    {
        // Overwrites each slot, so a null argument clears the part held there. Call it before
        // ManualStart, which looks up the joint rows once; a part swapped in later would have no
        // row of its own.
        this.hips = hips;
        this.head = head;
        this.thighL = thighL;
        this.thighR = thighR;
        this.legL = legL;
        this.legR = legR;
        this.upperArmL = upperArmL;
        this.upperArmR = upperArmR;
        this.forearmL = forearmL;
        this.forearmR = forearmR;
        return this;
    }
}
