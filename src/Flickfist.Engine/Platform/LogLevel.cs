namespace Flickfist.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
