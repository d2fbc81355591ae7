using System.Globalization;

namespace Bumpfall.Bench;

/// <summary>Reads a bench's "--name value" flags.</summary>
internal static class BenchFlags
{
    /// <summary>
    /// Hands each flag and its value to <paramref name="take"/>; prints <paramref name="usage"/> and
    /// returns false at a flag without a value or one <paramref name="take"/> refuses. A lone flag is a
    /// mistake, not something to ignore.
    /// </summary>
    public static bool ReadPairs(string[] args, string usage, Func<string, string, bool> take)
    {
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 < args.Length && take(args[i], args[i + 1])) continue;
            Console.WriteLine(usage);
            return false;
        }
        return true;
    }

    /// <summary>A comma-separated list of level indexes, as "--levels 0,9" gives it.</summary>
    public static int[] Levels(string value) => Array.ConvertAll(value.Split(','), x => int.Parse(x, CultureInfo.InvariantCulture));
}
