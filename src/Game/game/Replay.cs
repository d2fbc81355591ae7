using System.Buffers.Binary;
using System.Text;

/// <summary>
/// One recorded level attempt: where it started (level, table, random state, step clock), the
/// frames' real times and the pointer as changes keyed by frame, and how it ended. Reads and writes
/// the replay file (docs/replay-format.md); a file that is short, corrupt or too big is a
/// <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 1;

    /// <summary>Larger than an hour of play at any frame rate; anything bigger is not a replay.</summary>
    public const int MaxFileBytes = 8 << 20;

    static ReadOnlySpan<byte> Magic => "BFRP"u8;

    public enum Outcome : byte { Abandoned = 0, Cleared = 1, Failed = 2 }

    public enum EventKind : byte
    {
        /// <summary>The frame's real time (float bits) from this frame on.</summary>
        FrameTime = 0,
        Press = 1,
        Move = 2,
        Release = 3,
        /// <summary>The game stood (paused, start screen) from this frame on.</summary>
        HoldOn = 4,
        HoldOff = 5,
        /// <summary>The physics steps left the fighters alone (start screen, pause) from this frame on.</summary>
        StepHoldOn = 6,
        StepHoldOff = 7,
    }

    /// <summary>One change; <see cref="X"/>/<see cref="Y"/> are the frame time or the normalised pointer.</summary>
    public struct Event
    {
        public int Frame;
        public EventKind Kind;
        public float X;
        public float Y;
    }

    public string GameVersion { get; set; } = "";
    public byte[] ContentHash { get; set; } = new byte[16];
    public string LevelTable { get; set; } = "";
    public int LevelIndex { get; set; }
    public string LevelName { get; set; } = "";
    public int Seed { get; set; }
    public long RandomDraws { get; set; }
    public double FixedAccumulator { get; set; }
    public float FixedDeltaTime { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public int FrameCount { get; set; }

    /// <summary>The player's shake setting: a shake draws from the random source the fighters share.</summary>
    public float ShakeScale { get; set; } = 1f;

    /// <summary>Seconds of game time the attempt took (frames while the game stood do not count).</summary>
    public float PlaySeconds { get; set; }
    public Outcome Result { get; set; }

    /// <summary>The player's then every enemy's position when it ended.</summary>
    public Vector3[] FinalPositions { get; set; } = [];

    public Event[] Events { get; set; } = [];
    public int EventCount { get; set; }

    /// <summary>The game's version as the game assembly carries it (the same in the window, headless, the lab and tests).</summary>
    public static string CurrentGameVersion
    {
        get
        {
            var asm = typeof(Replay).Assembly;
            string? info = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(asm)?.InformationalVersion;
            if (!string.IsNullOrEmpty(info)) return info.IndexOf('+') is int plus and > 0 ? info[..plus] : info;
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    public static string HashText(byte[] hash) => Convert.ToHexString(hash).ToLowerInvariant();

    public byte[] Write()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write((ushort)0);
            w.Write(GameVersion);
            w.Write(ContentHash);
            w.Write(LevelTable);
            w.Write(LevelIndex);
            w.Write(LevelName);
            w.Write(Seed);
            w.Write(RandomDraws);
            w.Write(FixedAccumulator);
            w.Write(FixedDeltaTime);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(FrameCount);
            w.Write(ShakeScale);
            w.Write(PlaySeconds);
            w.Write((byte)Result);
            w.Write(FinalPositions.Length);
            foreach (var p in FinalPositions) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
            w.Write(EventCount);
            int last = 0;
            for (int i = 0; i < EventCount; i++)
            {
                ref var e = ref Events[i];
                w.Write7BitEncodedInt(e.Frame - last);
                last = e.Frame;
                w.Write((byte)e.Kind);
                if (e.Kind == EventKind.FrameTime) w.Write(e.X);
                else if (e.Kind is EventKind.Press or EventKind.Move) { w.Write(e.X); w.Write(e.Y); }
            }
        }
        var body = ms.ToArray();
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Crc32.Compute(body));
        return file;
    }

    public static Replay Read(byte[] file)
    {
        if (file.Length > MaxFileBytes) throw new InvalidDataException($"the file is {file.Length} bytes, more than a replay can be ({MaxFileBytes}).");
        if (file.Length < Magic.Length + 8 || !file.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("it is not a replay file (no BFRP header).");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        // The version comes before the checksum so a newer file says so instead of "corrupt".
        if (version != FormatVersion) throw new ReplayMismatchException($"the replay file format is version {version}; this game reads version {FormatVersion}.");
        var body = file.AsSpan(0, file.Length - 4);
        if (Crc32.Compute(body) != BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(file.Length - 4)))
            throw new InvalidDataException("the file is damaged or cut short (its checksum does not match).");
        try
        {
            using var r = new BinaryReader(new MemoryStream(file, 8, body.Length - 8), Encoding.UTF8);
            var replay = new Replay
            {
                GameVersion = r.ReadString(),
                ContentHash = r.ReadBytes(16),
                LevelTable = r.ReadString(),
                LevelIndex = r.ReadInt32(),
                LevelName = r.ReadString(),
                Seed = r.ReadInt32(),
                RandomDraws = r.ReadInt64(),
                FixedAccumulator = r.ReadDouble(),
                FixedDeltaTime = r.ReadSingle(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                FrameCount = r.ReadInt32(),
                ShakeScale = r.ReadSingle(),
                PlaySeconds = r.ReadSingle(),
                Result = (Outcome)r.ReadByte(),
            };
            long left() => r.BaseStream.Length - r.BaseStream.Position;
            int fighters = r.ReadInt32();
            if (fighters < 0 || fighters * 12L > left()) throw new InvalidDataException($"it claims {fighters} fighters, more than the file holds.");
            replay.FinalPositions = new Vector3[fighters];
            for (int i = 0; i < fighters; i++) replay.FinalPositions[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            int count = r.ReadInt32();
            if (count < 0 || count * 2L > left()) throw new InvalidDataException($"it claims {count} input events, more than the file holds.");
            replay.Events = new Event[count];
            replay.EventCount = count;
            int frame = 0;
            for (int i = 0; i < count; i++)
            {
                int delta = r.Read7BitEncodedInt();
                if (delta < 0 || (long)frame + delta > replay.FrameCount) throw new InvalidDataException($"input event {i} lies outside the attempt's {replay.FrameCount} frames.");
                frame += delta;
                var kind = (EventKind)r.ReadByte();
                var e = new Event { Frame = frame, Kind = kind };
                switch (kind)
                {
                    case EventKind.FrameTime: e.X = r.ReadSingle(); break;
                    case EventKind.Press or EventKind.Move: e.X = r.ReadSingle(); e.Y = r.ReadSingle(); break;
                    case EventKind.Release or EventKind.HoldOn or EventKind.HoldOff or EventKind.StepHoldOn or EventKind.StepHoldOff: break;
                    default: throw new InvalidDataException($"input event {i} has an unknown kind {(byte)kind}.");
                }
                replay.Events[i] = e;
            }
            if (left() != 0) throw new InvalidDataException("there are stray bytes after the input events.");
            if (replay.FrameCount < 0 || replay.LevelIndex < 0 || !(replay.FixedDeltaTime > 0f)) throw new InvalidDataException("the attempt's header holds impossible values.");
            return replay;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the file ends in the middle of a record.");
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("a record is malformed: " + e.Message);
        }
    }

    /// <summary>Reads a file from disk, refusing a huge one before loading it.</summary>
    public static Replay Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"there is no replay file {path}.");
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is {info.Length} bytes, more than a replay can be ({MaxFileBytes}).");
        return Read(File.ReadAllBytes(path));
    }

    /// <summary>Why this replay cannot be played with this game and content, or null.</summary>
    public string? MismatchWith(string gameVersion, byte[] contentHash)
    {
        if (GameVersion != gameVersion) return $"the replay was recorded with game version {GameVersion}; this is version {gameVersion}.";
        if (!ContentHash.AsSpan().SequenceEqual(contentHash)) return $"the replay was recorded with other content (hash {HashText(ContentHash)}); this content's hash is {HashText(contentHash)}.";
        return null;
    }
}
