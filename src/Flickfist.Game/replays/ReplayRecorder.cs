using System.Globalization;
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary>
/// Records a run as it goes: every event the host feeds, with the frame it came in, each frame's clock,
/// a check of the state after every frame and a checksum after every match. It writes to the file
/// <c>--record</c> names, and keeps each match's replay in the data folder (<see cref="ReplayStore"/>).
/// It only watches: every event goes through as the host fed it.
/// </summary>
public sealed class ReplayRecorder : IInputTap, IDisposable
{
    /// <summary>
    /// A block is written when a match ends, or when this much has gathered without one (a long stay on the
    /// menu): packing a block allocates, and a match's frames should not.
    /// </summary>
    private const int BytesPerBlock = 48 * 1024;

    private readonly ReplayHeader _header;
    // The current match since its scene load, as a file of its own: its start, then its blocks.
    private readonly MemoryStream _match = new();
    private int _matchFirstFrame;
    private int _matchPaidOutBefore;
    private int _startsSeen;
    private FileStream? _file;
    private readonly ReplayStore? _store;
    private readonly MemoryStream _raw = new(64 * 1024);
    private readonly BinaryWriter _w;
    private readonly List<InputEvent> _pending = new(16);

    private int _frame;
    private float _lastDt = FrameLoop.FrameSeconds;
    private int _lastWidth, _lastHeight;
    private Vector2 _lastPointer;
    private bool _lastDown;
    private bool? _lastFocus;
    private readonly bool[] _keysHeld = new bool[32];
    private int _paidOut;
    private bool _finished;

    /// <summary>The run's replay file when <c>--record</c> asked for one.</summary>
    public string? FilePath { get; }

    private ReplayRecorder(ReplayHeader header, string? filePath, ReplayStore? store)
    {
        _w = new BinaryWriter(_raw);
        _store = store;
        FilePath = filePath;
        _header = header;
        _lastWidth = header.ScreenWidth;
        _lastHeight = header.ScreenHeight;
        byte[] start = [.. ReplayFile.FileStart(), .. ReplayFile.EncodeHeader(header)];
        _startsSeen = SceneStart.Count;
        if (filePath != null)
        {
            // Through to the file now, so a target that takes nothing is refused before the run.
            _file = OutputFile.Create(filePath);
            try
            {
                _file.Write(start);
                _file.Flush(true);
            }
            catch
            {
                _file.Dispose();
                throw;
            }
        }
        _paidOut = MatchStats.PaidOut;
    }

    /// <summary>
    /// Starts recording a run that begins now: the seed, this version, the screen and the save as it
    /// stands. Throws IOException (or UnauthorizedAccessException) when the file cannot be made.
    /// </summary>
    public static ReplayRecorder Start(int seed, string? filePath, ReplayStore? store)
    {
        // Read as the game's own load reads it, retries and all: a save held locked for a moment must
        // still be the one the recording starts from, or the replay plays another game from frame 0.
        var outcome = AccountMgr.ReadSaveBytes(out var save, out var reason);
        if (outcome is not (ReadOutcome.Read or ReadOutcome.Missing))
            Log.Warning("Replay: the save could not be read for the recording (" + reason + "); its replays start from a new game");
        var header = new ReplayHeader
        {
            GameVersion = ReplayFile.GameVersion,
            Seed = seed,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Save = save,
            Rules = GameRules.Current.IsCustom ? System.Text.Encoding.UTF8.GetBytes(GameRulesFile.Write(GameRules.Current)) : [],
        };
        return new ReplayRecorder(header, filePath, store);
    }

    // Each pad's own: pad n's button b at n * 16 + b.
    private readonly bool[] _padHeld = new bool[Input.PadCount * 16];
    private readonly Vector2[] _lastStick = new Vector2[Input.PadCount];
    private readonly bool[] _lastPadConnected = new bool[Input.PadCount];

    public int Frames => _frame;

    public bool Feed(in InputEvent e)
    {
        if (_finished) return true;
        // Hosts repeat held state every frame; only what changes it is worth a byte.
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                if (e.Position == _lastPointer && e.Flag == _lastDown) return true;
                _lastPointer = e.Position;
                _lastDown = e.Flag;
                break;
            case InputEventKind.PointerPosition:
                if (e.Position == _lastPointer) return true;
                _lastPointer = e.Position;
                break;
            case InputEventKind.KeyHeld:
                if (_keysHeld[(int)e.Key] == e.Flag) return true;
                _keysHeld[(int)e.Key] = e.Flag;
                break;
            case InputEventKind.Focus:
                if (_lastFocus == e.Flag) return true;
                _lastFocus = e.Flag;
                break;
            case InputEventKind.PadStick:
                if (e.Position == _lastStick[e.Pad] && e.Flag == _lastPadConnected[e.Pad]) return true;
                _lastStick[e.Pad] = e.Position;
                _lastPadConnected[e.Pad] = e.Flag;
                break;
            case InputEventKind.PadButton:
                if (_padHeld[e.Pad * 16 + (int)e.Button] == e.Flag) return true;
                _padHeld[e.Pad * 16 + (int)e.Button] = e.Flag;
                break;
        }
        _pending.Add(e);
        return true;
    }

    public float BeginFrame(float realDeltaSeconds)
    {
        if (_finished) return realDeltaSeconds;
        if (SceneStart.Count != _startsSeen) BeginMatch();
        if (Screen.Width != _lastWidth || Screen.Height != _lastHeight)
        {
            _lastWidth = Screen.Width;
            _lastHeight = Screen.Height;
            _pending.Add(new InputEvent(InputEventKind.ScreenSize, new Vector2(_lastWidth, _lastHeight)));
        }
        var tag = (byte)0;
        if (realDeltaSeconds != _lastDt) tag |= ReplayFile.TagNewDelta;
        // Only what came before the frame belongs to it; a feed during the frame counts from the next.
        _eventsThisFrame = _pending.Count;
        if (_eventsThisFrame > 0) tag |= ReplayFile.TagEvents;
        _tag = tag;
        _dt = realDeltaSeconds;
        return realDeltaSeconds;
    }

    private byte _tag;
    private float _dt;
    private int _eventsThisFrame;

    public void EndFrame()
    {
        if (_finished) return;
        var matchEnded = MatchStats.PaidOut > _paidOut;
        var tag = _tag;
        if (matchEnded) tag |= ReplayFile.TagMatch;
        _w.Write(tag);
        if ((tag & ReplayFile.TagNewDelta) != 0)
        {
            _w.Write(_dt);
            _lastDt = _dt;
        }
        if ((tag & ReplayFile.TagEvents) != 0)
        {
            _w.Write7BitEncodedInt(_eventsThisFrame);
            for (var i = 0; i < _eventsThisFrame; i++) ReplayFile.WriteEvent(_w, _pending[i]);
            _pending.RemoveRange(0, _eventsThisFrame);
        }
        _w.Write(ReplayChecks.Frame());
        if (matchEnded)
        {
            _paidOut = MatchStats.PaidOut;
            _w.Write7BitEncodedInt(_paidOut);
            _w.Write(ReplayChecks.Match());
        }
        _frame++;
        if (matchEnded)
        {
            FlushBlock();
            if (Completed(_paidOut) is { } kept) _store?.Keep(kept, _paidOut);
        }
        else if (_raw.Length >= BytesPerBlock)
        {
            FlushBlock();
        }
    }

    /// <summary>
    /// A game scene was loaded since the last frame: what came before it is the last match's, and the
    /// file kept for the next one begins here, from the start the load wrote down.
    /// </summary>
    private void BeginMatch()
    {
        _startsSeen = SceneStart.Count;
        FlushBlock();
        // A whole run notes each load with what it started from, so its replay checks every match's start.
        if (_file != null) WriteToFile(ReplayFile.EncodeStart(_frame, SceneStart.Last!));
        var header = new ReplayHeader
        {
            GameVersion = _header.GameVersion,
            Seed = _header.Seed,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Rules = _header.Rules,
            Start = SceneStart.Last,
        };
        _match.SetLength(0);
        _match.Write(ReplayFile.FileStart());
        _match.Write(ReplayFile.EncodeHeader(header));
        _matchFirstFrame = _frame;
        _matchPaidOutBefore = _paidOut;
        // A file's first frame has a sixtieth before it unless it says otherwise: say it if it is not one.
        _lastDt = FrameLoop.FrameSeconds;
        // Held state stays written only when it changes from what was fed last: the start carries the input
        // as fed up to the load, queue and all, and the events fed since are this file's first frame's, so
        // the replay's input has been fed what the run's had.
        // The focus is said again: the run heard it every frame, so the replay hearing it once more is the same.
        _lastFocus = null;
    }

    private void FlushBlock()
    {
        if (_raw.Length == 0) return;
        _w.Flush();
        var block = ReplayFile.Block(ReplayFile.FramesBlock, _raw.GetBuffer().AsSpan(0, (int)_raw.Length));
        _raw.SetLength(0);
        // Frames before the first scene load belong to no match; only a whole run's file keeps them.
        if (_match.Length > 0) _match.Write(block);
        if (_file != null) WriteToFile(block);
    }

    private void WriteToFile(byte[] block)
    {
        try
        {
            _file!.Write(block);
            _file.Flush();
        }
        catch (IOException e)
        {
            // Only the recording is lost: the run, its saves and the kept replays go on.
            Log.Warning($"Replay: writing '{FilePath}' failed ({e.Message}); the recording stops here");
            CloseFailed();
        }
    }

    private void CloseFailed()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // What was buffered did not fit either.
        }
        _file = null;
    }

    /// <summary>The match since its scene load as a complete replay file, kept for match <paramref name="focusMatch"/> of the run.</summary>
    private byte[]? Completed(int focusMatch)
    {
        if (_match.Length == 0) return null;
        var end = ReplayFile.EncodeEnd(_frame - _matchFirstFrame, _paidOut - _matchPaidOutBefore, focusMatch);
        var bytes = new byte[_match.Length + end.Length];
        _match.GetBuffer().AsSpan(0, (int)_match.Length).CopyTo(bytes);
        end.CopyTo(bytes.AsSpan((int)_match.Length));
        return bytes;
    }

    /// <summary>
    /// Keeps the replay of the match an error has just ended (the frames up to now) and returns where it
    /// went, or null when none could be kept.
    /// </summary>
    public string? KeepAfterError()
    {
        if (_finished) return null;
        // The frame the error broke off was never finished: what was fed for it is dropped.
        _pending.Clear();
        FlushBlock();
        return Completed(_paidOut + 1) is { } kept ? _store?.Keep(kept, _paidOut + 1) : null;
    }

    /// <summary>
    /// Ends the recording: the last block and the end block go to the file, which is kept for match
    /// <paramref name="focusMatch"/> (watched from there), or for the whole run with 0.
    /// </summary>
    public void Finish(int focusMatch = 0)
    {
        if (_finished) return;
        FlushBlock();
        _finished = true;
        if (_file == null) return;
        try
        {
            _file.Write(ReplayFile.EncodeEnd(_frame, _paidOut, focusMatch));
            _file.Flush(true);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay: {_frame} frames and {_paidOut} matches recorded to '{FilePath}'"));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Warning($"Replay: finishing '{FilePath}' failed ({e.Message})");
        }
        finally
        {
            CloseFailed();
        }
    }

    public void Dispose() => Finish();
}
