/*
 * Turns the argument array into one AppOptions and rejects input the game could not run with.
 * Parse walks the arguments once; its local functions share the loop index, so a flag that takes a
 * value also consumes the next argument. Each recognised flag replaces the options with a changed
 * copy, so a repeated flag keeps its last value. Rules that involve two flags run after the loop,
 * when their order on the command line no longer matters. Failures leave as a UsageException,
 * which Program.Main prints before it returns 2.
 */
using System.Globalization;

namespace Bumpfall.App;

/// <summary>Parses the executable's flags; a bad flag or value is an <see cref="UsageException"/> with a message for the user.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: bumpfall [options]

          --data-dir DIR      save and log folder (default: local application data/bumpfall)
          --content DIR       content folder (default: the checkout's content/, else the one
                              beside the executable)
          --seed N            seed of the random source
          --headless          run without a window, drawing or sound
          --frames N          run N frames, then exit
          --screenshot FILE   write a PNG of the window after the last frame (needs a window)
          --screenshot-frame N[,M...]  take screenshots at these frames instead; with
                              more than one, FILE gets "-N" before its extension
          --window WxH        open the window at this size, e.g. 960x540 for landscape
                              (default: the size it had when it last closed, else 540x960)
          --level N|NAME      start at level N (0-based) or at the level named NAME
                              (content/Levels/NAME.json)
          --scene PATH        scene template to open (default Scenes/Main; the demo is Scenes/Demo)
          --test-ads FILE     behaviour and faults of the test ad network (JSON; default
                              testads.json in the data folder when it exists)
          --replay FILE       play a recorded attempt (a .bfr file from the data folder's
                              replays/); with --headless, print its result and final positions
          --uncapped          draw frames as fast as the machine can, without the display's
                              frame-rate cap (for benchmarks; needs a window)
          --auto-close-ads    close interstitials, rewarded ads and the review dialog after
                              their shortest time (for headless runs and soaks)
          --sound-test        play the game's sound clips (with --headless: each in turn, then exit)
          --check-content     check every file under the content folder and play each level
                              headless for a few seconds; exit 0 when clean, 1 otherwise
          --help              show this text
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Moves the shared index onto the value, so the loop does not read it as a flag next.
            // An argument that starts with two dashes counts as the next flag and thus as a
            // missing value; a single dash passes, which lets --seed -5 through.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value.");
                string v = args[++i];
                // An empty path would mean the working directory (or crash); nobody means that.
                if (v.Trim().Length == 0) throw new UsageException($"{flag} needs a value, not an empty one.");
                return v;
            }
            // Reads the text through Value, so a missing value is reported before the number is
            // parsed. An overflowing number fails TryParse and gets the same message as a word;
            // with int.MinValue as the minimum, the message leaves the lower bound out.
            int Int(int min)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new UsageException($"{flag} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'.");
                return n;
            }
            // Peeks at the next argument without consuming it, to tell a name from a number. Text
            // that is no integer goes to LevelName, cut to its last path segment: Levels\Cave
            // becomes Cave. A number, a following flag or the end of the arguments goes to Int,
            // which takes 3, rejects -1 and reports a missing value. Each branch clears the other
            // property, so at most one of the two is set.
            AppOptions Level(AppOptions o)
            {
                string v = args[i + 1 < args.Count ? i + 1 : i];
                if (i + 1 < args.Count && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                    && !v.StartsWith("--", StringComparison.Ordinal))
                    return o with { LevelName = Value().Replace('\\', '/').Split('/')[^1], Level = null };
                return o with { Level = Int(0), LevelName = null };
            }
            o = flag switch
            {
                "--data-dir" => o with { DataDir = Value() },
                "--content" => o with { ContentDir = Value() },
                "--seed" => o with { Seed = Int(int.MinValue) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(1) },
                "--screenshot" => o with { Screenshot = Value() },
                "--screenshot-frame" => o with { ScreenshotFrames = FrameList(flag, Value()) },
                "--window" => o with { Window = WindowSize(flag, Value()) },
                "--level" => Level(o),
                "--scene" => o with { Scene = Value() },
                "--test-ads" => o with { TestAds = Value() },
                "--sound-test" => o with { SoundTest = true },
                "--check-content" => o with { CheckContent = true },
                "--replay" => o with { Replay = Value() },
                "--auto-close-ads" => o with { AutoCloseAds = true },
                "--uncapped" => o with { Uncapped = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new UsageException($"Unknown option '{flag}'."),
            };
        }
        if (o.Headless && o.Window != null) throw new UsageException("--window needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Uncapped) throw new UsageException("--uncapped needs a window; headless runs are never held to a frame rate.");
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window; it cannot be used with --headless.");
        // The scene is compared with its default value, so naming Scenes/Main explicitly beside
        // --replay passes, as it changes nothing.
        if (o.Replay != null && (o.Level != null || o.Seed != null || o.SoundTest || o.Scene != "Scenes/Main"))
            throw new UsageException("--replay brings its own level and seed; it cannot be used with --level, --seed, --scene or --sound-test.");
        if (o.ScreenshotFrames.Count > 0 && o.Screenshot == null) throw new UsageException("--screenshot-frame needs --screenshot.");
        foreach (int f in o.ScreenshotFrames)
        {
            // Frames is 0 when --frames was not given, and then there is no last frame to compare
            // with. With --frames 100, frame 100 is accepted and 101 is refused.
            if (o.Frames > 0 && f > o.Frames) throw new UsageException($"--screenshot-frame {f} comes after the last frame ({o.Frames}).");
        }
        return o;
    }

    /// <summary>
    /// Accepts 960x540 and 960X540, since the text is lowered before the split. NumberStyles.None
    /// refuses signs and spaces, and a third part, as in 960x540x2, fails the length test. Both
    /// limits are inclusive.
    /// </summary>
    static (int Width, int Height) WindowSize(string flag, string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 180 and <= 8192 && h is >= 180 and <= 8192)
            return (w, h);
        throw new UsageException($"{flag} needs a size like 960x540 (each side 180 to 8192 pixels), not '{text}'.");
    }

    /// <summary>
    /// Returns the frames in ascending order without duplicates: 30,10,30 gives 10 and 30. An empty
    /// piece, as in 10,,20, fails the parse, and one bad entry rejects the whole list.
    /// </summary>
    static List<int> FrameList(string flag, string text)
    {
        var frames = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new UsageException($"{flag} needs frame numbers of at least 1 separated by commas, not '{text}'.");
            if (!frames.Contains(n)) frames.Add(n);
        }
        frames.Sort();
        return frames;
    }
}
