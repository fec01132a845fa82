using System.Diagnostics;
using System.Text;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// The built game, or the balance lab (both copied beside the tests by their project references), run as a
/// separate process.
/// </summary>
internal sealed class GameExecutable : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameExecutable(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line == null) return;
        lock (into)
        {
            into.AppendLine(line);
            Monitor.PulseAll(into);
        }
    }

    /// <summary>
    /// Waits until the game has written <paramref name="count"/> lines to stderr that hold <paramref name="text"/>;
    /// false if it has not by the timeout, or ended first.
    /// </summary>
    public bool WaitForStderrLines(string text, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_err)
        {
            while (Occurrences(_err.ToString(), text) < count)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || _process.HasExited) return false;
                // Woken by each new line; the cap notices an exit that brings none.
                Monitor.Wait(_err, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
            }
            return true;
        }
    }

    private static int Occurrences(string all, string text)
    {
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public const string Game = "Flickfist", Lab = "Flickfist.Lab";

    /// <summary>
    /// This test run ignores SIGINT, and so would every game it starts: a run started in the background
    /// by a shell without job control (a script's <c>dotnet test &amp;</c>) inherits the signal ignored,
    /// and the runtime leaves an ignored SIGINT ignored. Linux only; elsewhere false.
    /// </summary>
    public static bool InterruptIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    /// <param name="interruptible">
    /// Started with SIGINT at its default, as a game in a terminal's foreground has it, even when this
    /// test run ignores it (<see cref="InterruptIgnored"/>): through coreutils' env, which resets it.
    /// </param>
    public static GameExecutable Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string program = Game,
        bool interruptible = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var throughEnv = interruptible && InterruptIgnored();
        var psi = new ProcessStartInfo(throughEnv ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (throughEnv)
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests' own data folder and remote settings must not leak into the child.
        psi.Environment.Remove("FLICKFIST_DATA_DIR");
        psi.Environment.Remove("FLICKFIST_REMOTE_SETTINGS");
        // Nor the tests' shared config folder: a test in this process moving a volume slider writes it,
        // and a game started beside it would play at that test's volumes. Each game gets its own.
        psi.Environment[UserSettings.FolderVariable] = Fresh.TempDir();
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new GameExecutable(Process.Start(psi) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>Runs the game to its exit.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null,
        TimeSpan? timeout = null, string program = Game)
    {
        using var game = Start(args, env, program);
        var code = game.WaitForExit(timeout ?? TimeSpan.FromMinutes(2));
        return (code, game.Stdout, game.Stderr);
    }

    public string Stdout
    {
        get
        {
            lock (_out) return _out.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_err) return _err.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>Sends a signal as a terminal or a service manager would (kill(2)); Unix only.</summary>
    public void Signal(int signal)
    {
        if (KillProcess(_process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int KillProcess(int pid, int signal);

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within " + timeout);
        }
        _process.WaitForExit(); // drains the redirected output
        return _process.ExitCode;
    }

    /// <summary>SIGKILL on Linux: no handler, no flush, no finally runs in the game.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It exited in between.
            }
        }
        _process.Dispose();
    }
}
