using System.Diagnostics;

namespace Ortelo;

/// <summary>
/// Plays every shipped clip in turn through the installed audio backend, in real time, and says
/// whether each one loaded and played. Exit code 0 only when all did and nothing was logged as an error.
/// </summary>
public static class SoundTestRunner
{
    const float LoadTimeout = 5f;
    const float StartTimeout = 1f;
    const float MusicSample = 2.5f;
    const float EffectTimeout = 4f;

    /// <summary>Runs the whole sequence; <paramref name="frame"/> advances one frame of the given length (default: the engine frame and audio update).</summary>
    public static int Run(Action<float>? frame = null, bool realTime = true)
    {
        frame ??= DefaultFrame;
        int errorsBefore = Log.ErrorCount;
        Log.Info($"Sound test: audio backend '{AudioSystem.Backend.Name}'.");
        var screen = SoundTestScreen.Create();
        var names = screen.ClipNames;
        if (names.Count == 0)
        {
            Log.Error($"Sound test: no clips under {Resources.RelativeToRoot(Path.Combine(Resources.Root, SoundTestCatalog.Folder))}.");
            return 1;
        }

        var clock = new Pacer(frame, realTime);
        var failures = new List<string>();
        foreach (string name in names)
        {
            string? failure = PlayOne(screen, name, clock);
            if (failure != null)
            {
                failures.Add(name);
                Log.Error($"Sound test: '{name}' {failure}.");
            }
            else
            {
                Log.Info($"Sound test: '{name}' played ({screen.Manager!.Clips!.GetClipLength(name):0.00} s).");
            }
        }
        screen.StopAll();
        clock.Advance(0.05f);
        Scene.Destroy(screen.SceneObject);
        clock.Advance(0f);

        int errors = Log.ErrorCount - errorsBefore;
        Log.Info($"Sound test: {names.Count - failures.Count} of {names.Count} clips played, {errors} error(s) logged.");
        return failures.Count == 0 && errors == 0 ? 0 : 1;
    }

    static string? PlayOne(SoundTestScreen screen, string name, Pacer clock)
    {
        var manager = screen.Manager!;
        bool music = SoundTestCatalog.IsMusic(name);
        screen.Play(name);
        if (!clock.Until(() => !manager.IsClipLoading(name), LoadTimeout)) return "did not finish loading";
        var clip = manager.Clips!.Find(name);
        if (clip?.Exception != null) return "failed to load: " + clip.Exception.Message;
        if (clip?.AudioClip == null) return "has no audio";

        SoundManager.Channel? channel = null;
        bool started = clock.Until(() =>
        {
            channel = Find(manager, name, music);
            return channel is { Playing: true, Source.IsPlaying: true, Source.Time: > 0f };
        }, StartTimeout);
        if (!started) return "did not start playing";

        if (music)
        {
            clock.Advance(MusicSample);
            if (!manager.BgmPlaying) return "stopped early";
            manager.StopBgm(0.3f);
            clock.Until(() => !manager.BgmPlaying, 1f);
        }
        else if (!clock.Until(() => !channel!.Busy, EffectTimeout))
        {
            return "did not end";
        }
        clock.Advance(0.15f); // a short gap between clips
        return null;
    }

    static SoundManager.Channel? Find(SoundManager manager, string name, bool music)
    {
        var channels = music ? manager.BgmChannels : manager.SeChannels;
        for (int i = 0; i < channels.Count; i++)
        {
            if (channels[i].ClipName == name) return channels[i];
        }
        return null;
    }

    static void DefaultFrame(float dt)
    {
        FrameLoop.RunFrame(dt);
        AudioSystem.Update(dt);
    }

    /// <summary>Runs frames of 1/60 s, in step with the wall clock when asked, so a real device hears the whole clip.</summary>
    sealed class Pacer(Action<float> frame, bool realTime)
    {
        const float Step = 1f / 60f;
        readonly Stopwatch watch = Stopwatch.StartNew();
        double simulated;

        public void Advance(float seconds)
        {
            double end = simulated + seconds;
            do Tick();
            while (simulated < end);
        }

        /// <summary>
        /// Runs frames until <paramref name="done"/> holds; gives up only once the timeout has passed in
        /// frames and on the wall clock too, because loads finish on worker threads in real time.
        /// </summary>
        public bool Until(Func<bool> done, float timeout)
        {
            double end = simulated + timeout;
            double wallEnd = watch.Elapsed.TotalSeconds + timeout;
            while (!done())
            {
                if (simulated >= end)
                {
                    if (watch.Elapsed.TotalSeconds >= wallEnd) return false;
                    Thread.Sleep(1);
                }
                Tick();
            }
            return true;
        }

        void Tick()
        {
            if (realTime)
            {
                double ahead = simulated - watch.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            frame(Step);
            simulated += Step;
        }
    }
}
