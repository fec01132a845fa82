namespace Flickfist.Engine;

/// <summary>The drawable area in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
