/*
 * Compares a played-back attempt with its recording by outcome and by the raw bits of the final
 * positions. Describe builds the text: a summary, a line for each fighter of the played attempt,
 * then a verdict from Matches. Both methods test positions through SameBits, so the line marks and
 * the verdict follow one rule. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

/// <summary>How a played-back attempt compares with its recording, in words and bits.</summary>
public static class ReplayReport
{
    /// <summary>Same result and every fighter's final position the same to the bit.</summary>
    public static bool Matches(Replay recorded, Replay played)
    {
        if (recorded.Result != played.Result || recorded.FinalPositions.Length != played.FinalPositions.Length) return false;
        for (int i = 0; i < recorded.FinalPositions.Length; i++)
        {
            if (!SameBits(recorded.FinalPositions[i], played.FinalPositions[i])) return false;
        }
        return true;
    }

    public static string Describe(Replay recorded, Replay played)
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        s.Append(inv, $"level {recorded.LevelIndex} ({recorded.LevelName}) seed {recorded.Seed}: {played.Result.ToString().ToLowerInvariant()} after {played.FrameCount} frames");
        s.Append(inv, $" (recorded: {recorded.Result.ToString().ToLowerInvariant()} after {recorded.FrameCount})\n");
        for (int i = 0; i < played.FinalPositions.Length; i++)
        {
            var p = played.FinalPositions[i];
            bool same = i < recorded.FinalPositions.Length && SameBits(p, recorded.FinalPositions[i]);
            s.Append(inv, $"{(i == 0 ? "player " : "enemy" + i.ToString(inv) + " ")} {p.X:R} {p.Y:R} {p.Z:R} [{Bits(p)}] {(same ? "same" : "DIFFERS")}\n");
        }
        // The verdict can differ even if each line above says same: the results may be unequal, or
        // the recording may hold more fighters than were played, and those get no line.
        s.Append(Matches(recorded, played) ? "the replay matches the recording bit for bit" : "the replay DIFFERS from the recording");
        return s.ToString();
    }

    /// <summary>
    /// Eight hex digits per component, so 1 prints as 3f800000.
    /// </summary>
    public static string Bits(Vector3 p) => string.Create(CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}");

    /// <summary>
    /// Comparing bits is stricter than ==: 0 and -0 count as different, while a NaN equals a NaN of
    /// the same bits.
    /// </summary>
    static bool SameBits(Vector3 a, Vector3 b) => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
