namespace Ortelo;

/// <summary>
/// Plays music and effects by clip name over a fixed set of channels. Volumes are decibels
/// (0 dB full scale); they become the sources' linear volume only when applied.
/// </summary>
public sealed partial class SoundManager : Component, IOnDestroy
{
    /// <summary>Overlap value that makes new music wait for the current music to end.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>What <see cref="PlaySe"/> returns when it started nothing.</summary>
    public const int NoChannel = -2147483647;

    [SerializeField] int seChannelCount = 4;
    [SerializeField] float masterVolume;
    [SerializeField] float bgmVolume;
    [SerializeField] float seVolume;
    [SerializeField] string? assetRootPath;
    [SerializeField] float silenceDb = -80f;
    [SerializeField] int clipCacheSize = 32;

    Channel[]? seChannels;
    Channel[]? bgmChannels;
    int nextBgmChannelIndex;
    ClipManager? clipManager;
    bool bgmReserved;
    float masterVolumeFadeStart;
    float masterVolumeFadeDuration;
    float masterVolumeFadeTarget;
    float masterVolumeFadeTimer;

    /// <summary>The manager started last; none once it is destroyed.</summary>
    public static SoundManager? Instance { get; private set; }

    /// <summary>Local wall clock for the channels' estimated end times; tests replace it.</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Starts a clip load; null means the engine's asynchronous resource load. Set before <see cref="ManualStart"/>.</summary>
    public Func<string, ILoadRequest>? ClipLoader { get; set; }

    public int SeChannelCount => seChannelCount;

    public string? AssetRootPath => assetRootPath;

    public int ClipCacheSize => clipCacheSize;

    /// <summary>Master volume in dB; writing it ends a running master fade.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            masterVolumeFadeDuration = 0f;
        }
    }

    /// <summary>Effects volume in dB, added to every effect channel from its next update.</summary>
    public float SeVolume
    {
        get => seVolume;
        set => seVolume = value;
    }

    /// <summary>Music volume in dB, added to both music channels from their next update.</summary>
    public float BgmVolume
    {
        get => bgmVolume;
        set => bgmVolume = value;
    }

    /// <summary>Volumes at or below this many dB are silence.</summary>
    public float SilenceThresholdDb => silenceDb;

    public bool BgmPlaying => bgmChannels != null && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    public string? BgmName => CurrentBgm?.ClipName;

    Channel? CurrentBgm => bgmChannels?[1 - nextBgmChannelIndex];

    /// <summary>The effect channels (empty before start).</summary>
    public IReadOnlyList<Channel> SeChannels => seChannels ?? [];

    /// <summary>The two music channels (empty before start).</summary>
    public IReadOnlyList<Channel> BgmChannels => bgmChannels ?? [];

    public ClipManager? Clips => clipManager;

    /// <summary>Sets the serialised settings from code (hosts and tests without a template).</summary>
    public void Configure(string? assetRootPath, int seChannelCount = 4, int clipCacheSize = 32, float silenceDb = -80f)
    {
        this.assetRootPath = assetRootPath;
        this.seChannelCount = seChannelCount;
        this.clipCacheSize = clipCacheSize;
        this.silenceDb = silenceDb;
    }

    public void ManualStart()
    {
        bgmChannels = [CreateChannel("BgmChannel0"), CreateChannel("BgmChannel1")];
        int n = Math.Max(0, seChannelCount);
        seChannels = new Channel[n];
        for (int i = 0; i < n; i++) seChannels[i] = CreateChannel("SeChannel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        clipManager = ClipLoader == null
            ? new ClipManager(assetRootPath, clipCacheSize)
            : new ClipManager(assetRootPath, clipCacheSize, ClipLoader);
        Instance = this;
    }

    Channel CreateChannel(string name)
    {
        var o = new SceneObject(name);
        o.SetParent(SceneObject, keepWorldPlacement: false);
        return new Channel(o.AddComponent<AudioSource>());
    }

    public void ManualUpdate(float deltaTime)
    {
        if (clipManager == null || seChannels == null || bgmChannels == null) return;
        clipManager.ManualUpdate(deltaTime);
        UpdateMasterFade(deltaTime);
        float seModifier = masterVolume + seVolume;
        for (int i = 0; i < seChannels.Length; i++) seChannels[i].ManualUpdate(deltaTime, seModifier, silenceDb);
        float bgmModifier = masterVolume + bgmVolume;
        for (int i = 0; i < bgmChannels.Length; i++) bgmChannels[i].ManualUpdate(deltaTime, bgmModifier, silenceDb);
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    void UpdateMasterFade(float deltaTime)
    {
        // Linear in dB; the target holds after the end until the volume is written or a new fade begins.
        if (masterVolumeFadeDuration <= 0f) return;
        masterVolumeFadeTimer += deltaTime;
        float t = Math.Clamp(masterVolumeFadeTimer / masterVolumeFadeDuration, 0f, 1f);
        masterVolume = masterVolumeFadeStart + (masterVolumeFadeTarget - masterVolumeFadeStart) * t;
    }

    public void FadeMasterVolume(float targetVolume, float duration)
    {
        masterVolumeFadeStart = masterVolume;
        masterVolumeFadeDuration = duration;
        masterVolumeFadeTarget = targetVolume;
        masterVolumeFadeTimer = 0f;
    }

    public bool IsClipLoading(string name) => clipManager != null && clipManager.IsLoading(name);

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (IsClipLoading(name)) return true;
        }
        return false;
    }

    public void Preload(IEnumerable<string> names, bool useNativeAudio)
    {
        foreach (var name in names) Preload(name, useNativeAudio);
    }

    public void Preload(string name, bool useNativeAudio) => clipManager?.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    /// <summary>Restarts the audio output, for example after a full-screen ad held the device.</summary>
    public void ResetAudioDevice() => AudioSystem.ResetOutput();

    public void Dispose()
    {
        if (bgmChannels != null)
        {
            foreach (var c in bgmChannels) c.Dispose();
        }
        if (seChannels != null)
        {
            foreach (var c in seChannels) c.Dispose();
        }
        clipManager?.Dispose();
        bgmChannels = null;
        seChannels = null;
        clipManager = null;
    }

    public void OnDestroy()
    {
        Dispose();
        if (Instance == this) Instance = null;
    }

    /// <summary>20 × log10(value); the lowest finite float for 0 or less.</summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);
}
