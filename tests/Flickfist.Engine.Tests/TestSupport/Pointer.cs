using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Tests.TestSupport;

/// <summary>Pointer gestures for headless tests: each step feeds the pointer and runs one frame.</summary>
public static class Pointer
{
    /// <summary>One frame with the pointer pressed at a screen pixel (origin bottom-left).</summary>
    public static void Down(HeadlessHost host, Vector2 position)
    {
        Input.SetPointer(position, true);
        host.RunFrame();
    }

    /// <summary>One frame with the pointer held and moved to a screen pixel.</summary>
    public static void Move(HeadlessHost host, Vector2 position)
    {
        Input.SetPointer(position, true);
        host.RunFrame();
    }

    /// <summary>One frame with the pointer released at a screen pixel.</summary>
    public static void Up(HeadlessHost host, Vector2 position)
    {
        Input.SetPointer(position, false);
        host.RunFrame();
    }

    /// <summary>One frame with the pointer up, resting at a pixel.</summary>
    public static void Hover(HeadlessHost host, Vector2 position) => Up(host, position);

    /// <summary>Press and release at one pixel: two frames.</summary>
    public static void Tap(HeadlessHost host, Vector2 position)
    {
        Down(host, position);
        Up(host, position);
    }

    /// <summary>Taps the centre of a UI element as laid out now.</summary>
    public static void Tap(HeadlessHost host, RectTransform element) => Tap(host, element.ScreenRect.Center);
}
