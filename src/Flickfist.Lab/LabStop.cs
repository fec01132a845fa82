using System.Runtime.InteropServices;

namespace Flickfist.Lab;

/// <summary>
/// SIGTERM and Ctrl-C stop the lab without losing it: the jobs in play are given up, the rows already
/// played are written with a summary marked partial, and the status is 0. A second signal is someone who
/// means it, and the runtime's own handling then ends the process at once.
/// </summary>
internal sealed class LabStop : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly List<Action> _onStop = new();
    // The signal's name, set once: the run reads it as the sign to stop, so it is never seen without its name.
    private string? _signal;

    public LabStop()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public bool Requested => Volatile.Read(ref _signal) != null;

    /// <summary>The signal that stopped the run, for the summary.</summary>
    public string Signal => Volatile.Read(ref _signal) ?? "";

    /// <summary>Runs <paramref name="action"/> when a stop arrives.</summary>
    public void OnStop(Action action)
    {
        lock (_onStop) _onStop.Add(action);
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second one is not cancelled: the default ends the process.
        if (Interlocked.CompareExchange(ref _signal, context.Signal.ToString(), null) != null) return;
        context.Cancel = true;
        Console.Error.WriteLine();
        Console.Error.WriteLine($"flickfist-lab: {Signal} received; the lab writes what it has played (again to end it at once).");
        lock (_onStop)
            foreach (var a in _onStop) a();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
