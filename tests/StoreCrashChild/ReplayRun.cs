using System.Globalization;
using System.Numerics;
using System.Text;
using Bumpfall.Engine;

namespace StoreCrashChild;

/// <summary>
/// Plays a seeded headless game with a scripted pointer and prints every fighter's position after
/// each frame, bit for bit, so two processes' runs can be compared.
/// </summary>
public static class ReplayRun
{
    public static void Run(string content, string folder, int level, int seed, int frames)
    {
        LaunchOptions.Level = level;
        var host = AttemptRun.Start(content, folder, seed);
        var main = AttemptRun.OpenMain();
        host.Step();
        var line = new StringBuilder();
        for (int f = 0; f < frames; f++)
        {
            host.Pointers.Set(EventSystem.MousePointerId, Pointer(f), f % 150 < 110);
            host.Step();
            line.Clear().Append("frame ");
            var current = main.Level;
            if (current?.Player != null) Append(line, current.Player.Position);
            if (current != null)
            {
                foreach (var enemy in current.Enemies) Append(line, enemy.Position);
            }
            Console.Out.WriteLine(line);
        }
        Console.Out.Flush();
    }

    /// <summary>The scripted mouse: held most of the time and dragged from side to side.</summary>
    public static Vector2 Pointer(int frame) => new(270 + 80 * MathF.Sin(frame / 40f), 480);

    static void Append(StringBuilder line, Vector3 p)
    {
        line.Append(BitConverter.SingleToInt32Bits(p.X).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        line.Append(BitConverter.SingleToInt32Bits(p.Y).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        line.Append(BitConverter.SingleToInt32Bits(p.Z).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
    }
}
