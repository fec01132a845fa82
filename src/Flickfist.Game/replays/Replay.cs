using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>A replay file that cannot be played, with the message to show for it.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>What a replay starts from.</summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";
    public int Seed;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The save file's bytes when the run began; empty for a run that began without one.</summary>
    public byte[] Save = [];
    /// <summary>The rules the run played by, as a rules file; empty for the game's own.</summary>
    public byte[] Rules = [];
    /// <summary>
    /// Where a file of one match starts: that match's scene load, written down; null for a whole run,
    /// which starts with the process, from the seed and the save above.
    /// </summary>
    public Flickfist.Game.SceneStart? Start;
}

/// <summary>A match's end as the recording saw it.</summary>
public readonly record struct ReplayMatch(int Index, int Frame, ulong Checksum);

/// <summary>A game scene's load in a whole run: the first frame after it, and the start it was built from.</summary>
public sealed record ReplayStart(int Frame, Flickfist.Game.SceneStart Start);

/// <summary>A whole replay, read into memory for playing back.</summary>
public sealed class Replay
{
    public ReplayHeader Header = new();
    public float[] FrameSeconds = [];
    public byte[] FrameChecks = [];
    /// <summary>Events of frame f are EventStart[f] up to EventStart[f + 1].</summary>
    public int[] EventStart = [];
    public InputEvent[] Events = [];
    public List<ReplayMatch> Matches = new();
    /// <summary>A whole run's scene loads, each with the start it was built from; none in a file of one match.</summary>
    public List<ReplayStart> Starts = new();
    public int Frames => FrameSeconds.Length;
    /// <summary>The match the file was kept for (1 for the first), 0 when it is a whole run.</summary>
    public int FocusMatch;
}
