using System.Runtime.InteropServices;
using Flickfist.Engine;

namespace Flickfist;

/// <summary>
/// SIGTERM and Ctrl-C end the game the way closing its window does: the frame finishes, the loop ends,
/// the JSON line is printed and the exit status is 0. A second one while the game is ending is someone
/// who means it, and the runtime's own handling then ends the process at once.
/// </summary>
internal sealed class EndSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    // The handler runs on a thread of its own, which has no world: it asks the one the game runs in.
    private readonly EngineWorld _world = EngineWorld.Current;
    private int _received;

    public EndSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // not cancelled: the default ends the process
        context.Cancel = true;
        Log.Info($"{context.Signal} received; the game ends as if its window were closed (again to end it at once).");
        _world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
