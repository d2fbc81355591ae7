using System.Collections;

/// <summary>
/// Recording every attempt, playing one back, and the instant replay of a clear. An attempt runs
/// from the frame its level loads to the frame its result is known; playback puts the random
/// source and the step clock back where they were at the load, then feeds the recorded frame
/// times and pointer, so the same steps run on the same input.
/// </summary>
public sealed partial class Main
{
    /// <summary>Slow motion of the instant replay.</summary>
    public const float InstantReplaySpeed = 0.3f;

    /// <summary>Seconds the instant replay shows, ending a little after the final knock-off.</summary>
    public const float InstantReplaySeconds = 2.5f;

    /// <summary>Seconds after the last tackle the instant replay runs on.</summary>
    public const float InstantReplayAfterHit = 1.2f;

    /// <summary>A replay to play instead of the saved level (set before the scene opens).</summary>
    public static Replay? PlaybackRequest { get; set; }

    /// <summary>Where finished attempts are kept; null keeps none on disk.</summary>
    public static string? ReplayFolder { get; set; }

    /// <summary>Whether a clear plays its last seconds again (the window only).</summary>
    public static bool InstantReplayEnabled { get; set; }

    /// <summary>Called with each finished attempt (not with playbacks).</summary>
    public static Action<Replay>? AttemptRecorded { get; set; }

    readonly ReplayRecorder recorder = new();
    Replay? attemptHeader;
    ReplayPlayer? playback;
    bool instantReplay;
    bool instantLoadPending;
    bool skipInstantReplay;
    int attemptStartFrame;
    int pauseFrame = -1;
    int lastHitFrame = -1;
    int instantEndFrame;
    bool hitStopSeen;
    int resumeFrame = -1;
    int slowFromFrame;
    Action? savedRender;
    int savedFrameRate;

    /// <summary>The attempt that ended last (recorded or played back).</summary>
    public Replay? LastAttempt { get; private set; }

    /// <summary>The outcome of the replay given by <see cref="PlaybackRequest"/>, once it has played.</summary>
    public Replay? PlaybackResult { get; private set; }

    /// <summary>True while the cleared level's last seconds play again.</summary>
    public bool InInstantReplay => instantReplay;

    int AttemptFrame => Time.FrameCount - attemptStartFrame;

    /// <summary>The stepped input comes from the replay while one plays.</summary>
    bool PlaybackDrivesInput => playback != null;

    void StartPlaybackIfAsked()
    {
        if (PlaybackRequest is not { } replay) return;
        playback = new ReplayPlayer(replay);
        awaitingStart = false;
        var player = playback;
        // The load frame itself must already take the recorded time.
        FrameLoop.FrameTimeOverride = _ => player.FrameTime;
    }

    /// <summary>Called as a level is about to be placed: recording starts, or playback restores the start.</summary>
    void BeginAttempt()
    {
        attemptStartFrame = Time.FrameCount;
        // The old level is out of the world by now; a new world drops what Jitter remembers of it,
        // so the attempt runs the same as the first one of a fresh process.
        Physics.NewWorld();
        if (playback is { } p)
        {
            var r = p.Replay;
            GameRandom.Restore(r.Seed, r.RandomDraws);
            FrameLoop.FixedAccumulator = r.FixedAccumulator;
            Time.FixedDeltaTime = r.FixedDeltaTime;
            userData.LevelIndex = r.LevelIndex;
            var player = p;
            FrameLoop.FrameTimeOverride = _ =>
            {
                player.Seek(Time.FrameCount - attemptStartFrame);
                return player.FrameTime;
            };
            p.Seek(0);
            recorder.Cancel();
            return;
        }
        attemptHeader = new Replay
        {
            GameVersion = Replay.CurrentGameVersion,
            LevelTable = abTests?.LevelTableName ?? "",
            Seed = GameRandom.Seed,
            RandomDraws = GameRandom.Draws,
            FixedAccumulator = FrameLoop.FixedAccumulator,
            FixedDeltaTime = Time.FixedDeltaTime,
            ScreenWidth = Platform.ScreenWidth,
            ScreenHeight = Platform.ScreenHeight,
            ShakeScale = playerSettings.ShakeScale,
        };
        recorder.Begin();
        lastHitFrame = -1;
    }

    /// <summary>The frame of the attempt's last tackle that stopped time: the knock-off the instant replay shows.</summary>
    void NoteHitStop()
    {
        bool active = feelClock.Active;
        if (active && !hitStopSeen && playback == null && level?.State == Level.StateType.None) lastHitFrame = AttemptFrame;
        hitStopSeen = active;
    }

    /// <summary>The level that was placed, for the header.</summary>
    void NoteAttemptLevel()
    {
        if (attemptHeader == null) return;
        attemptHeader.LevelIndex = userData.LevelIndex;
        attemptHeader.LevelName = levelTable != null && userData.LevelIndex < levelTable.LevelNames.Count ? levelTable.LevelNames[userData.LevelIndex] : "";
    }

    void RecordFrame()
    {
        if (playback != null || !recorder.Recording) return;
        bool clockStood = paused ? pauseFrame < Time.FrameCount : resumeFrame == Time.FrameCount;
        recorder.Frame(AttemptFrame, Time.UnscaledDeltaTime, paused || awaitingStart, clockStood);
    }

    /// <summary>The pointer a step uses: the replay's while one plays, else the live one (recorded).</summary>
    void StepPointer(out bool down, out Vector2 position)
    {
        if (playback is { } p)
        {
            p.Seek(AttemptFrame);
            down = p.Down;
            position = p.Position;
            return;
        }
        var pointer = ChoosePointer();
        down = pointer.Down;
        position = pointer.NormalizedScreenPosition;
        recorder.Pointer(AttemptFrame, down, position);
    }

    /// <summary>While a replay plays, a frame the recording stood still in stands still again.</summary>
    bool PlaybackHolds => playback != null && playback.Hold;

    /// <summary>Whether this step leaves the fighters alone; recorded, or read from the replay.</summary>
    bool StepHeld()
    {
        if (playback is { } p)
        {
            p.Seek(AttemptFrame);
            return p.StepHold;
        }
        bool held = paused || awaitingStart;
        recorder.Step(AttemptFrame, held);
        return held;
    }

    /// <summary>A playback that ran past its recorded end without the recorded result.</summary>
    bool PlaybackOverrun => playback != null
        && AttemptFrame >= playback.Replay.FrameCount + (playback.Replay.Result == Replay.Outcome.Abandoned ? 0 : 600);

    /// <summary>The attempt is over: keep it (or, for a playback, report how it came out).</summary>
    void EndAttempt()
    {
        var result = level == null ? Replay.Outcome.Abandoned
            : level.State switch { Level.StateType.Cleared => Replay.Outcome.Cleared, Level.StateType.Failed => Replay.Outcome.Failed, _ => Replay.Outcome.Abandoned };
        var positions = FighterPositions();
        if (playback != null)
        {
            var r = playback.Replay;
            var outcome = new Replay { Result = result, FinalPositions = positions, FrameCount = AttemptFrame + 1, LevelIndex = r.LevelIndex, LevelName = r.LevelName };
            LastAttempt = outcome;
            if (!instantReplay) PlaybackResult = outcome;
            return;
        }
        if (attemptHeader == null || !recorder.Recording) return;
        var replay = recorder.Finish(attemptHeader, AttemptFrame + 1);
        attemptHeader = null;
        replay.Result = result;
        replay.FinalPositions = positions;
        replay.ContentHash = ContentHash.Current;
        LastAttempt = replay;
        if (ReplayFolder != null) ReplayStore.Save(ReplayFolder, replay);
        AttemptRecorded?.Invoke(replay);
    }

    /// <summary>Ends the running attempt where it stands (a lab out of time) and returns it.</summary>
    public Replay? CutAttempt()
    {
        if (recorder.Recording) EndAttempt();
        return LastAttempt;
    }

    Vector3[] FighterPositions()
    {
        if (level == null) return [];
        var list = new List<Vector3>();
        if (level.Player != null) list.Add(level.Player.Position);
        foreach (var enemy in level.Enemies) list.Add(enemy.Position);
        return list.ToArray();
    }

    /// <summary>
    /// The clear again: the level reloads from the attempt's start and runs its recorded frames
    /// undrawn and unthrottled up to the last seconds, which then play at a third of the speed from
    /// another camera. A press skips it.
    /// </summary>
    IEnumerator CoInstantReplay(Replay replay)
    {
        var times = ReplayPlayer.FrameTimes(replay);
        // A fighter is declared off a while after the tackle that sent it; the replay is about the tackle.
        instantEndFrame = times.Length;
        if (lastHitFrame > 0)
        {
            float after = InstantReplayAfterHit;
            int f = lastHitFrame;
            while (f < times.Length - 1 && after > 0f) after -= times[f++];
            instantEndFrame = f + 1;
        }
        float left = InstantReplaySeconds;
        slowFromFrame = instantEndFrame;
        while (slowFromFrame > 0 && left > 0f)
        {
            slowFromFrame--;
            left -= times[slowFromFrame];
        }
        skipInstantReplay = false;
        instantReplay = true;
        playback = new ReplayPlayer(replay);
        var player = playback;
        FrameLoop.FrameTimeOverride = _ => player.FrameTime;
        savedRender = FrameLoop.Render;
        savedFrameRate = Time.TargetFrameRate;
        FrameLoop.Render = null;
        Time.TargetFrameRate = 0;
        instantLoadPending = true;
        while (instantLoadPending) yield return null;
        levelComplete?.Show();

        while (!skipInstantReplay && level != null && AttemptFrame < instantEndFrame)
        {
            if (AttemptFrame >= slowFromFrame && FrameLoop.Render == null)
            {
                FrameLoop.Render = savedRender;
                float dt = MathF.Max(times[Math.Min(slowFromFrame, times.Length - 1)], 1f / 240f);
                Time.TargetFrameRate = Math.Max(1, (int)MathF.Round(InstantReplaySpeed / MathF.Max(dt, 1e-3f)));
                Log.Info($"Instant replay: slow motion from frame {slowFromFrame} of {replay.FrameCount} at {Time.TargetFrameRate} frames a second.");
            }
            yield return null;
        }
        Log.Info(skipInstantReplay ? "Instant replay skipped." : $"Instant replay ended at frame {AttemptFrame} of {replay.FrameCount} (last tackle at {lastHitFrame}).");
        EndInstantReplay();
        yield return Wait.Realtime(0.6f);
    }

    void EndInstantReplay()
    {
        if (!instantReplay) return;
        instantReplay = false;
        playback = null;
        FrameLoop.FrameTimeOverride = null;
        if (FrameLoop.Render == null) FrameLoop.Render = savedRender;
        Time.TargetFrameRate = savedFrameRate;
        FeelClock.Reset();
        Time.TimeScale = BaseTimeScale;
    }

    /// <summary>The instant replay watches from low at the side of the fighters, not from behind.</summary>
    void PlaceReplayCamera()
    {
        if (!instantReplay || FrameLoop.Render == null || mainCamera == null || level?.Player == null) return;
        Vector3 focus = level.Player.Position;
        if (level.LastFallen is { } fallen && fallen.Exists()) focus = Vector3.Lerp(focus, fallen.Position, 0.5f);
        var cam = mainCamera.Transform;
        Vector3 eye = focus + new Vector3(6.5f, 2.2f, -2.5f);
        cam.Position = eye;
        cam.Rotation = EngineMath.LookRotation(Vector3.Normalize(focus + new Vector3(0f, 0.6f, 0f) - eye), Vector3.UnitY);
    }
}
