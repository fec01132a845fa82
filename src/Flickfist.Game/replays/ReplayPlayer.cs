using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary>
/// Plays a replay back into the engine: each frame runs with the recorded clock and the recorded events,
/// fed through the same <see cref="Input"/> methods the host used, while the host's own events are
/// dropped. After each frame it compares the state with the recording; the first frame that differs is
/// where the replay diverged.
/// </summary>
public sealed class ReplayPlayer(Replay replay) : IInputTap
{
    private readonly Replay _replay = replay;
    private int _frame;
    private int _nextMatch;
    // Matches the run had paid out where the file starts: a file of one match starts well into its run.
    private int _paidOutBefore;
    private bool _applying;
    private bool _running;

    public int Frame => _frame;
    public bool Finished => _frame >= _replay.Frames;
    public bool Diverged => DivergedAt >= 0;
    public int DivergedAt { get; private set; } = -1;
    public string DivergenceReason { get; private set; } = "";
    public int MatchesChecked { get; private set; }

    /// <summary>The watcher's controls in the window, fed the keys the host reads (the game gets only the recorded ones).</summary>
    public ReplayViewer? Viewer { get; set; }

    public bool Feed(in InputEvent e)
    {
        if (_applying) return true;
        if (Viewer != null)
        {
            if (e.Kind == InputEventKind.KeyHeld && e.Key == Key.Space) Viewer.FastForward(e.Flag);
            else if (e.Kind == InputEventKind.QueueKey) Viewer.Press(e.Key, _frame);
        }
        return false;
    }

    public float BeginFrame(float realDeltaSeconds)
    {
        _running = !Finished && !Diverged;
        if (!_running) return realDeltaSeconds;
        if (!StartsAsRecorded())
        {
            _running = false;
            return realDeltaSeconds;
        }
        // The window host sets the real window's size before every frame; the recorded one holds.
        Screen.Width = _width;
        Screen.Height = _height;
        _applying = true;
        try
        {
            var end = _replay.EventStart[_frame + 1];
            for (var i = _replay.EventStart[_frame]; i < end; i++) Apply(_replay.Events[i]);
        }
        finally
        {
            _applying = false;
        }
        return _replay.FrameSeconds[_frame];
    }

    private int _nextStart;

    /// <summary>
    /// A game scene loaded before this frame must have started from the state the recording wrote down
    /// for it: the header's for a file of one match, each load's own in a whole run.
    /// </summary>
    private bool StartsAsRecorded()
    {
        SceneStart? recorded = null;
        if (_frame == 0 && _replay.Header.Start != null && _nextStart == 0)
        {
            recorded = _replay.Header.Start;
            _nextStart = -1;
        }
        else if (_nextStart >= 0 && _nextStart < _replay.Starts.Count && _replay.Starts[_nextStart].Frame == _frame)
        {
            recorded = _replay.Starts[_nextStart++].Start;
        }
        if (recorded == null) return true;
        var differs = SceneStart.Last is { } started ? started.Difference(recorded) : "everything (no game scene was loaded)";
        if (differs == null) return true;
        DivergedAt = _frame;
        DivergenceReason = $"the game scene loaded before this frame started from another state than the recording wrote down: {differs} differs";
        return false;
    }

    private static void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Pointer: Input.SetPointer(e.Position, e.Flag); break;
            case InputEventKind.PointerPosition: Input.SetPointerPosition(e.Position); break;
            case InputEventKind.QueueKey: Input.QueueKey(e.Key); break;
            case InputEventKind.KeyHeld: Input.SetKeyHeld(e.Key, e.Flag); break;
            case InputEventKind.Char: Input.QueueChar(e.Char); break;
            case InputEventKind.Focus: Application.SetFocus(e.Flag); break;
            case InputEventKind.PadStick: Input.SetPad(e.Pad, e.Flag, e.Position); break;
            case InputEventKind.PadButton: Input.SetPadButton(e.Pad, e.Button, e.Flag); break;
            case InputEventKind.ScreenSize:
                Screen.Width = (int)e.Position.X;
                Screen.Height = (int)e.Position.Y;
                break;
        }
    }

    /// <summary>The recorded size holds in the window too: the recorded pointer means a place on that picture.</summary>
    private int _width, _height;

    /// <summary>
    /// Puts the calling thread's world, fresh and with its data folder set, where the recording began:
    /// a whole run from its seed and its save, a file of one match from its scene load written down.
    /// Called before the game scene is loaded.
    /// </summary>
    public void Start()
    {
        var header = _replay.Header;
        if (header.Start is { } start)
        {
            start.Restore(AccountMgr.FullPath);
        }
        else
        {
            if (header.Save.Length > 0) File.WriteAllBytes(AccountMgr.FullPath, header.Save);
            GameRandom.InitState(header.Seed);
            // Seeded as the run seeded it, so the replay sounds as the run did.
            Audio.Random.Seed(header.Seed);
            // A run begun on the duel's screen (--duel) begins there again: its first load's record says so.
            if (_replay.Starts is [{ Frame: 0, Start.Duel: { } duel }, ..]) DuelSetup.Restore(duel);
            // The run charged as its player had set it, whatever the one watching has.
            if (_replay.Starts is [{ Frame: 0 } first, ..]) UserSettings.Current.ToggleCharge = first.Start.ToggleCharge;
        }
        _width = _replay.Header.ScreenWidth;
        _height = _replay.Header.ScreenHeight;
        Screen.Width = _width;
        Screen.Height = _height;
        _paidOutBefore = MatchStats.PaidOut;
    }

    public void EndFrame()
    {
        if (!_running) return;
        _width = Screen.Width;
        _height = Screen.Height;
        var f = _frame;
        if (ReplayChecks.Frame() != _replay.FrameChecks[f])
        {
            DivergedAt = f;
            DivergenceReason = "the game's state after the frame differs from the recording";
        }
        else if (_nextMatch < _replay.Matches.Count && _replay.Matches[_nextMatch].Frame == f)
        {
            var m = _replay.Matches[_nextMatch++];
            if (MatchStats.PaidOut != m.Index)
            {
                DivergedAt = f;
                DivergenceReason = $"match {m.Index} was paid out here in the recording, but {MatchStats.PaidOut} matches have been";
            }
            else if (ReplayChecks.Match() != m.Checksum)
            {
                DivergedAt = f;
                DivergenceReason = $"the state after match {m.Index} (the saved account and the generator) differs from the recording";
            }
            else
            {
                MatchesChecked++;
            }
        }
        else if (MatchStats.PaidOut != _paidOutBefore + _nextMatch)
        {
            DivergedAt = f;
            DivergenceReason = $"match {MatchStats.PaidOut} ended here, where the recording has no match ending";
        }
        _frame++;
    }
}
