/// <summary>A ragdoll body: ten parts in a fixed order.</summary>
public sealed class Man : Component, IDeserialized
{
    [SerializeField] ManParts parts = new();

    public ManParts Parts => parts;

    /// <summary>
    /// A part's type is the slot that holds it: templates cannot name a part's own "type" key
    /// (it names the component), so the body hands the types out once it is loaded.
    /// </summary>
    public void OnDeserialized()
    {
        for (int i = 0; i < PartCount; i++)
        {
            var part = PartAt(parts, i);
            if (part != null) part.AssignType((ManPart.PartType)i);
        }
    }

    /// <summary>The present parts in the body's fixed order; a struct enumerator, so loops over it do not allocate.</summary>
    public PartEnumerable EnumerateParts() => new(parts);

    /// <summary>Part by its index in the fixed order (0 = hips … 9 = right forearm); null when absent.</summary>
    public ManPart? PartAt(int index) => PartAt(parts, index);

    static ManPart? PartAt(ManParts parts, int index) => index switch
    {
        0 => parts.Hips,
        1 => parts.Head,
        2 => parts.ThighL,
        3 => parts.ThighR,
        4 => parts.LegL,
        5 => parts.LegR,
        6 => parts.UpperArmL,
        7 => parts.UpperArmR,
        8 => parts.ForearmL,
        9 => parts.ForearmR,
        _ => null,
    };

    public const int PartCount = 10;

    public readonly struct PartEnumerable(ManParts parts)
    {
        public PartEnumerator GetEnumerator() => new(parts);
    }

    public struct PartEnumerator(ManParts parts)
    {
        int index = -1;
        ManPart? current;

        public readonly ManPart Current => current!;

        public bool MoveNext()
        {
            while (++index < PartCount)
            {
                current = PartAt(parts, index);
                // A destroyed part reads as absent, like a missing reference.
                if (current.Exists()) return true;
            }
            current = null;
            return false;
        }
    }
}
