namespace Flickfist.Engine;

/// <summary>The drawable area in pixels, as the host reports it.</summary>
public static class Screen
{
    /// <summary>One world's screen size.</summary>
    internal sealed class State
    {
        internal int Width = 540;
        internal int Height = 960;
    }

    private static State S => EngineWorld.Current.ScreenState;

    public static int Width
    {
        get => S.Width;
        set => S.Width = value;
    }

    public static int Height
    {
        get => S.Height;
        set => S.Height = value;
    }

    public static float Aspect
    {
        get
        {
            var s = S;
            return s.Height == 0 ? 1 : (float)s.Width / s.Height;
        }
    }
}
