using System.Diagnostics;

namespace Bumpfall.App.Tests;

/// <summary>Runs the built executable (Bumpfall.dll beside the test assembly) and collects its output.</summary>
internal static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Bumpfall.dll");

    public static (int Code, string Output) Run(string file, IEnumerable<string> args, int timeoutSeconds = 120, string? workingFolder = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingFolder != null) psi.WorkingDirectory = workingFolder;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Runs the game in a window on its own virtual display.</summary>
    public static (int Code, string Output) RunWindow(params string[] gameArgs)
        => Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", Dll, .. gameArgs], timeoutSeconds: 180);

    /// <summary>Runs a bash script (which starts the game and drives it with xdotool) on its own virtual display.</summary>
    public static (int Code, string Output) RunWindowScript(string script, int timeoutSeconds = 180)
        => Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "bash", script], timeoutSeconds);

    /// <summary>Starts a process without waiting; the task completes with its output when it ends.</summary>
    public static (Process Process, Task<string> Output) Start(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        return (p, Task.WhenAll(stdout, stderr).ContinueWith(_ => stdout.Result + stderr.Result));
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A data folder for one run of the game, removed when the test process ends.</summary>
    public static string TempDir() => TestFolders.CreateForRun();
}
