using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>
/// What one drawn frame of the viewer runs: how many game frames; while none is due yet, how long until one
/// is; and whether it is on the way to a match (as many frames as the drawn frame has time for).
/// </summary>
public readonly record struct ViewerStep(int Frames, double WaitSeconds, bool Seeking);

/// <summary>
/// The watcher's controls over a replay in the window: Space held plays eight game frames a drawn frame,
/// P pauses and resumes, Right steps one frame while paused, Down goes on to the next match and Up back to
/// the previous one. The game cannot run backwards, so going back asks for the replay to be played again
/// from its start up to that match (<see cref="RestartAtMatch"/>); going forward runs there as fast as the
/// window lets it.
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>Game frames per drawn frame while the watcher holds Space.</summary>
    public const int FastFrames = 8;

    /// <summary>Game frames a drawn frame may run for each 1× of speed: behind by more than that, the debt is let go.</summary>
    private const int CatchUpFrames = 4;

    /// <summary>A frame due this much later than now is run now: the window's own pacing is no finer.</summary>
    private const double Slack = 0.002;

    private readonly Replay _replay;
    private readonly double[] _elapsed;
    private bool _step;
    // The pace: since the wall clock read _paceStart, _paceRecorded seconds of recorded clock have been run at _paceSpeed.
    private int _paceSpeed;
    private double _paceStart, _paceRecorded;

    /// <param name="fromMatch">The match to start watching at (1 for the first); the frames before it are run through.</param>
    public ReplayViewer(Replay replay, int fromMatch)
    {
        _replay = replay;
        // Seconds of recorded clock before each frame, for the match's time on screen.
        _elapsed = new double[replay.Frames + 1];
        for (var f = 0; f < replay.Frames; f++) _elapsed[f + 1] = _elapsed[f] + replay.FrameSeconds[f];
        var start = MatchStart(Math.Clamp(fromMatch, 1, LastMatch));
        SeekTo = start > 0 ? start : -1;
    }

    public bool Paused { get; private set; }
    public bool FastHeld { get; private set; }

    /// <summary>The frame the viewer is running to without drawing each one, or -1.</summary>
    public int SeekTo { get; private set; }

    /// <summary>The match to play the replay again from its start up to (0 while none is asked for).</summary>
    public int RestartAtMatch { get; private set; }

    /// <summary>
    /// The number in its run of the match a file of one match holds (its header's start has the matches
    /// paid out before it); 0 for a whole run, whose matches are numbered from its start.
    /// </summary>
    public int RunMatch => _replay.Header.Start is { } start ? start.PaidOut + 1 : 0;

    /// <summary>Matches that have a first frame in the file: the finished ones and the one after, if it began.</summary>
    public int LastMatch
    {
        get
        {
            var n = _replay.Matches.Count;
            return n > 0 && _replay.Matches[n - 1].Frame + 1 >= _replay.Frames ? n : n + 1;
        }
    }

    /// <summary>The match frame <paramref name="frame"/> belongs to (1 for the first): it ends on the frame that pays it out.</summary>
    public int MatchAt(int frame)
    {
        var k = 1;
        foreach (var m in _replay.Matches)
        {
            if (m.Frame >= frame) break;
            k++;
        }
        return Math.Min(k, LastMatch);
    }

    /// <summary>The first frame of match <paramref name="match"/>: the one after the previous match paid out.</summary>
    public int MatchStart(int match) => match <= 1 ? 0 : _replay.Matches[match - 2].Frame + 1;

    /// <summary>Recorded seconds from the start of the match <paramref name="frame"/> is in, up to that frame.</summary>
    public double MatchSeconds(int frame)
    {
        frame = Math.Clamp(frame, 0, _replay.Frames);
        return _elapsed[frame] - _elapsed[MatchStart(MatchAt(frame))];
    }

    public void FastForward(bool held) => FastHeld = held;

    /// <summary>A key the watcher pressed, at <paramref name="frame"/> (the next game frame to run).</summary>
    public void Press(Key key, int frame)
    {
        // A seek under way counts as arrived: Down twice goes two matches on.
        var at = SeekTo > frame ? SeekTo : frame;
        switch (key)
        {
            case Key.P:
                Paused = !Paused;
                _step = false;
                break;
            case Key.Right:
                if (Paused) _step = true;
                break;
            case Key.Down:
            {
                var next = MatchAt(at) + 1;
                if (next <= LastMatch) SeekTo = MatchStart(next);
                break;
            }
            case Key.Up:
                RestartAtMatch = Math.Max(1, MatchAt(at) - 1);
                break;
        }
    }

    /// <summary>
    /// What the next drawn frame runs, <paramref name="frame"/> being the next game frame and
    /// <paramref name="wallSeconds"/> the watcher's clock. At 1× and 8× the frames run are those the
    /// recorded clock owes the wall clock at that speed, so a drawn frame slower than a sixtieth runs more
    /// of them and the speed holds.
    /// </summary>
    public ViewerStep Next(int frame, double wallSeconds)
    {
        var left = _replay.Frames - frame;
        if (left <= 0 || RestartAtMatch > 0) return new ViewerStep(0, 0, false);
        if (SeekTo > frame)
        {
            _paceSpeed = 0;
            return new ViewerStep(SeekTo - frame, 0, true);
        }
        SeekTo = -1;
        if (Paused)
        {
            _paceSpeed = 0;
            if (!_step) return new ViewerStep(0, 0, false);
            _step = false;
            return new ViewerStep(1, 0, false);
        }
        var speed = FastHeld ? FastFrames : 1;
        if (speed != _paceSpeed)
        {
            _paceSpeed = speed;
            _paceStart = wallSeconds;
            _paceRecorded = 0;
        }
        var due = speed * (wallSeconds - _paceStart) + Slack;
        var cap = CatchUpFrames * speed;
        var n = 0;
        while (n < cap && n < left && _paceRecorded <= due)
        {
            _paceRecorded += _replay.FrameSeconds[frame + n];
            n++;
        }
        if (n == 0) return new ViewerStep(0, (_paceRecorded - due) / speed + Slack, false);
        // Too far behind to catch up (a window that draws a few frames a second): the speed holds from here.
        if (n == cap && _paceRecorded < due - Slack)
        {
            _paceStart = wallSeconds;
            _paceRecorded = 0;
        }
        return new ViewerStep(n, 0, false);
    }
}
