namespace Flickfist.Engine;

/// <summary>
/// Holds the drawn 3D picture still for a moment while the game runs on beneath it: a freeze-frame that
/// gives a strike its weight without touching the match's clock, its physics or the frames it takes. The
/// screens above the picture keep moving. Measured in real seconds, so a slowed game does not stretch it.
/// </summary>
public static class PictureHold
{
    /// <summary>One world's hold: the real time it lasts until.</summary>
    internal sealed class State
    {
        internal double Until = double.NegativeInfinity;
    }

    private static State S => EngineWorld.Current.HoldState;

    /// <summary>Holds the picture for the given real seconds from now; a longer hold already running stands.</summary>
    public static void For(float seconds)
    {
        var s = S;
        var until = Time.RealTime + seconds;
        if (until > s.Until) s.Until = until;
    }

    public static bool Active => Time.RealTime < S.Until;

    public static void Clear() => S.Until = double.NegativeInfinity;
}
