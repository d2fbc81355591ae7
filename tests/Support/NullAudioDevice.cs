using System.Runtime.InteropServices;

namespace Bumpfall.TestSupport;

/// <summary>
/// Points ALSA at a configuration whose default output is the null device, so the real audio
/// backend gets a working device on any machine. The variable must reach the native environment.
/// </summary>
public sealed class NullAudioDevice : IDisposable
{
    readonly string dir;

    public NullAudioDevice()
    {
        dir = Path.Combine(Path.GetTempPath(), "bumpfall-alsa-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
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
