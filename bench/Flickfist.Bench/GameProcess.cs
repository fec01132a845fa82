using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Flickfist.Bench;

/// <summary>The game's executables, run as a player would.</summary>
public static class GameProcess
{
    private static string HostName => OperatingSystem.IsWindows() ? "Flickfist.exe" : "Flickfist";

    /// <summary>
    /// What 'dotnet run --project src/Flickfist -c Release' starts: the game project's own build output (built
    /// by the bench's project reference, in the bench's configuration), not the copy beside the bench, which
    /// holds the engine's and the game's assemblies as plain IL where the game's folder has them compiled
    /// ahead of time.
    /// </summary>
    public static string Executable
    {
        get
        {
            var repo = Repository ?? throw new DirectoryNotFoundException("the repository is not above the bench");
            var config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            var host = Path.Combine(repo, "src", "Flickfist", "bin", config, "net10.0", HostName);
            if (!File.Exists(host)) throw new FileNotFoundException("the game is not built", host);
            return host;
        }
    }

    private static string? Repository
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Flickfist.slnx"))) dir = dir.Parent;
            return dir?.FullName;
        }
    }

    private static readonly string[] GameAssemblies = ["Flickfist.dll", "Flickfist.Engine.dll", "Flickfist.Game.dll", "Jitter2.dll"];

    /// <summary>
    /// How many of the game's own assemblies beside this executable are compiled ahead of time (ReadyToRun
    /// images carry a native header), for the rows' notes: a build that quietly went back to IL shows here.
    /// </summary>
    public static string ReadyToRunNote(string executable)
    {
        var dir = Path.GetDirectoryName(executable)!;
        // No game assembly beside it: one native executable, compiled ahead of time whole.
        if (!GameAssemblies.Any(name => File.Exists(Path.Combine(dir, name)))) return "NativeAOT, no managed assemblies";
        var compiled = GameAssemblies.Count(name =>
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path)) return false;
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        });
        return $"{compiled} of {GameAssemblies.Length} game assemblies ReadyToRun";
    }

    private static string? _published;

    /// <summary>
    /// The fast-starting build the README describes (<c>dotnet publish -c Release</c>, ReadyToRun), published
    /// once per bench run into a temporary folder; null with the reason when the source or the SDK is not there.
    /// </summary>
    public static string? Published(out string why)
    {
        why = "";
        if (_published != null) return _published;
        var repo = Repository;
        if (repo == null)
        {
            why = "the repository is not above the bench";
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), "flickfist-bench", "published-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(repo, "src", "Flickfist"), "-c", "Release", "-o", output, "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null)
        {
            why = "dotnet did not start";
            return null;
        }
        var log = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var host = Path.Combine(output, HostName);
        if (p.ExitCode != 0 || !File.Exists(host))
        {
            why = "dotnet publish failed: " + err + log.Result;
            return null;
        }
        return _published = host;
    }

    /// <summary>Removes the published build, if there is one.</summary>
    private static string? _packaged;

    /// <summary>
    /// The player's Linux download as build/package makes it (NativeAOT), unpacked: the game a player
    /// starts. Null, and why, where that package is not made (another platform, or the build failed).
    /// </summary>
    public static string? Packaged(out string why)
    {
        why = "";
        if (_packaged != null) return _packaged;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            why = "the packaged build is measured on linux-x64 only";
            return null;
        }
        var repo = Repository;
        if (repo == null)
        {
            why = "the repository is not above the bench";
            return null;
        }
        var artifacts = Path.Combine(Path.GetTempPath(), "flickfist-bench", "packaged-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(repo, "build", "package"));
        psi.ArgumentList.Add("linux-x64");
        psi.Environment["FLICKFIST_ARTIFACTS"] = artifacts;
        using var p = Process.Start(psi);
        if (p == null)
        {
            why = "build/package did not start";
            return null;
        }
        var log = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The folder the archive was made from holds the same files.
        var game = Directory.Exists(Path.Combine(artifacts, "work", "linux-x64"))
            ? Directory.GetFiles(Path.Combine(artifacts, "work", "linux-x64"), "Flickfist", SearchOption.AllDirectories)
                .FirstOrDefault(f => f.Contains(Path.Combine("lib", "flickfist"), StringComparison.Ordinal))
            : null;
        if (p.ExitCode != 0 || game == null)
        {
            why = "build/package failed: " + err + log.Result;
            return null;
        }
        return _packaged = game;
    }

    public static void DeletePublished()
    {
        if (_packaged != null)
        {
            try
            {
                Directory.Delete(Path.Combine(Path.GetTempPath(), "flickfist-bench", "packaged-" + Environment.ProcessId), recursive: true);
            }
            catch (IOException)
            {
            }
            _packaged = null;
        }
        if (_published == null) return;
        try
        {
            Directory.Delete(Path.GetDirectoryName(_published)!, recursive: true);
        }
        catch (IOException)
        {
        }
        _published = null;
    }

    public sealed record Result(int ExitCode, List<string> Stdout, string Stderr, DateTime StartedUtc, TimeSpan Elapsed);

    /// <summary>Runs the game to its exit; the start time is taken right before the process is created.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, TimeSpan? timeout = null, string? executable = null)
    {
        var psi = new ProcessStartInfo(executable ?? Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        var lines = new List<string>();
        var err = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        var started = DateTime.UtcNow;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (err) err.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time: " + string.Join(' ', args));
        }
        p.WaitForExit();
        var elapsed = clock.Elapsed;
        return new Result(p.ExitCode, lines, err.ToString(), started, elapsed);
    }
}

/// <summary>
/// A display for the window figures: the session's own if it has one, otherwise an Xvfb server started
/// for the bench and stopped with it (its start-up must not count as the game's).
/// </summary>
public sealed class BenchDisplay : IDisposable
{
    private readonly Process? _server;

    public string? Name { get; }
    public string? Why { get; }

    public BenchDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own))
        {
            Name = own;
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            Why = "no DISPLAY and no Xvfb";
            return;
        }
        var n = 90;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ":" + n, "-screen", "0", "1280x2400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
        if (_server == null || _server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            Why = "Xvfb did not come up";
            Dispose();
            return;
        }
        Name = ":" + n;
    }

    public void Dispose()
    {
        if (_server == null || _server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
