namespace Flickfist.Engine;

/// <summary>
/// Holds the drawn 3D picture still for a moment while the game runs on beneath it: a freeze-frame that
/// gives a strike its weight without touching the match's clock, its physics or the frames it takes. The
/// screens above the picture keep moving. Measured in real seconds, so a slowed game does not stretch it.
/// </summary>
public static class PictureHold
{
    private static double _until = double.NegativeInfinity;

    /// <summary>Holds the picture for the given real seconds from now; a longer hold already running stands.</summary>
    public static void For(float seconds)
    {
        var until = Time.RealTime + seconds;
        if (until > _until) _until = until;
    }

    public static bool Active => Time.RealTime < _until;

    public static void Clear() => _until = double.NegativeInfinity;
}
