namespace Flickfist.Engine;

/// <summary>What came of reading a file through <see cref="FileRead"/>.</summary>
public enum ReadOutcome
{
    Read,
    /// <summary>Nothing is there (a dangling link counts as nothing).</summary>
    Missing,
    Folder,
    /// <summary>A FIFO, a socket or a device: never opened, since the open or the read may never end.</summary>
    NotRegular,
    /// <summary>Longer than the caller's bound; nothing was read.</summary>
    TooLarge,
    /// <summary>The open or the read failed (locked, no permission, changed while read).</summary>
    Failed,
}
