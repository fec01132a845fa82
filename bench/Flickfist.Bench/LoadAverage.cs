namespace Flickfist.Bench;

/// <summary>The machine's one-minute load average, as the kernel reports it; what else ran moves the timings.</summary>
public static class LoadAverage
{
    public static string OneMinute()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
