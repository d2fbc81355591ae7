/*
 * Stands in for the sound manager's loader and leaves each request pending until a test completes
 * it by path. Start logs the path and hands out a request; Complete then gives that request its
 * asset, which may be null or of a wrong type to imitate a failure.
 */
using Ortelo;

namespace Bumpfall.Game.Tests.Sound;

/// <summary>Clip loads that finish only when a test says so.</summary>
sealed class FakeLoads
{
    public readonly List<string> Started = new();
    /// <summary>
    /// Holds the latest request per path, so a reload after an eviction replaces the earlier one.
    /// Completing a path that was never started throws.
    /// </summary>
    readonly Dictionary<string, FakeLoad> pending = new();

    public SoundManager.ILoadRequest Start(string path)
    {
        Started.Add(path);
        var load = new FakeLoad();
        pending[path] = load;
        return load;
    }

    public void Complete(string path, object? asset) => pending[path].Complete(asset);

    /// <summary>Completes a pending load with silent audio of the given length.</summary>
    public void CompleteAudio(string path, float seconds) => Complete(path, Audio(path[(path.LastIndexOf('/') + 1)..], seconds));

    /// <summary>
    /// Uses 1000 samples a second in mono, so 2 seconds is 2000 samples. At least one sample is
    /// made, even for a length of 0.
    /// </summary>
    public static AudioClip Audio(string name, float seconds)
        => new(name, new float[Math.Max(1, (int)MathF.Round(seconds * 1000f))], 1000, 1);

    sealed class FakeLoad : SoundManager.ILoadRequest
    {
        public bool IsDone { get; private set; }

        public object? Asset { get; private set; }

        public void Complete(object? asset)
        {
            // Set before IsDone, so a finished request already carries its result.
            Asset = asset;
            IsDone = true;
        }
    }
}
