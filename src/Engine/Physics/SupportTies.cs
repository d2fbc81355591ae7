namespace Bumpfall.Engine;

/// <summary>How <see cref="SupportPoints"/> sums a dot product and which of equal points it picks.</summary>
internal enum SupportTies
{
    /// <summary>Summed (x + y) + z; the first of equals.</summary>
    First,

    /// <summary>Summed x + (y + z); the last of equals, as Jitter's point cloud.</summary>
    Last,
}
