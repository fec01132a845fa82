namespace Flickfist.Engine;

public enum LogLevel
{
    /// <summary>A detail worth keeping in the log file but not worth a line on the terminal.</summary>
    Detail = -1,
    Info,
    Warning,
    Error,
}
