using System.Runtime.InteropServices;

namespace Bumpfall.Game.Tests.Sound;

/// <summary>Gives the real audio backend ALSA's null output, so it opens a device on any machine.</summary>
public sealed class NullAlsaDevice : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bumpfall-game-alsa-" + Environment.ProcessId);

    public NullAlsaDevice()
    {
        Directory.CreateDirectory(dir);
        string conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The native library reads the process environment, not the managed copy.
        setenv("ALSA_CONFIG_PATH", conf, 1);
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);
}
