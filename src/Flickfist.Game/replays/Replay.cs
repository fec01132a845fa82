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
}

/// <summary>A match's end as the recording saw it.</summary>
public readonly record struct ReplayMatch(int Index, int Frame, ulong Checksum);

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
    public int Frames => FrameSeconds.Length;
    /// <summary>The match the file was kept for (1 for the first), 0 when it is a whole run.</summary>
    public int FocusMatch;
}
