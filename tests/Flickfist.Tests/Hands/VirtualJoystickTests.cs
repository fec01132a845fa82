/*
 * Checks the on-screen drag control by sending pointer events to the scene and reading its heading
 * and markers. The heading is the offset from a trailing marker to the finger, cut to length 1
 * when longer. It decays while the finger rests and drops to zero when the finger lifts.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>The drag control: the heading from a trailing marker to the finger, through real pointer events.</summary>
public class VirtualJoystickTests
{
    /// <summary>
    /// The table is built only to load the scene; the control's static instance is read after that.
    /// </summary>
    private static (HeadlessHost Host, VirtualJoystick Js) Start()
    {
        var t = new HandsTable();
        return (t.Host, VirtualJoystick.Instance!);
    }

    [Fact]
    public void A_press_and_release_without_a_drag_leaves_the_heading_at_zero()
    {
        var (host, js) = Start();
        Pointer.Down(host, new Vector2(200, 300));
        for (var i = 0; i < 10; i++) Pointer.Move(host, new Vector2(200, 300));
        Assert.Equal(Vector3.Zero, js.InputDirection);
        Assert.Equal(new Vector3(200, 300, 0), js.CurrentMarker);
        Assert.Equal(new Vector3(200, 300, 0), js.StartMarker);
        Pointer.Up(host, new Vector2(200, 300));
        Assert.Equal(Vector3.Zero, js.InputDirection);
    }

    /// <summary>
    /// (-0.6, 0.8) is exactly one pixel long, the boundary at which scaling changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(-0.6f, 0.8f)]
    [InlineData(0f, -1f)]
    public void An_offset_of_a_pixel_or_less_is_the_heading_unscaled(float dx, float dy)
    {
        var (host, js) = Start();
        Pointer.Down(host, new Vector2(200, 300));
        Pointer.Move(host, new Vector2(200 + dx, 300 + dy));
        Assert.Equal(dx, js.InputDirection.X, 4);
        Assert.Equal(dy, js.InputDirection.Y, 4);
        Assert.Equal(0f, js.InputDirection.Z);
    }

    [Fact]
    public void A_longer_drag_saturates_to_a_unit_heading_along_the_drag()
    {
        var (host, js) = Start();
        Pointer.Down(host, new Vector2(200, 300));
        // Each move adds (30, -40), 50 pixels long, so the heading settles on (0.6, -0.8).
        for (var i = 1; i <= 5; i++) Pointer.Move(host, new Vector2(200 + 30 * i, 300 - 40 * i));
        Assert.Equal(1f, js.InputDirection.Length(), 4);
        Assert.Equal(0.6f, js.InputDirection.X, 3);
        Assert.Equal(-0.8f, js.InputDirection.Y, 3);
        Assert.Equal(0f, js.InputDirection.Z);
        // The trailing marker chases the finger by a sixth of the gap per drag (frame time x 10).
        var gap = js.CurrentMarker - js.StartMarker;
        // A gap longer than a pixel shows that the unit heading above came from the cut and not
        // from a short offset.
        Assert.True(gap.Length() > 1f);
        Assert.Equal(0f, js.StartMarker.Z);
    }

    [Fact]
    public void A_resting_finger_lets_the_heading_decay_and_lifting_it_stops_at_once()
    {
        var (host, js) = Start();
        Pointer.Down(host, new Vector2(200, 300));
        Pointer.Move(host, new Vector2(260, 300));
        Assert.Equal(1f, js.InputDirection.X, 4);
        // Resting: each physics step keeps (1 - 0.02 x 10) of the heading; 60 frames hold 50 steps,
        // the first of which still saw the finger move.
        for (var i = 0; i < 60; i++) Pointer.Move(host, new Vector2(260, 300));
        // About 0.000011 to 0.000022: the range leaves room for a step or two around the expected
        // 50.
        Assert.InRange(js.InputDirection.X, MathF.Pow(0.8f, 51), MathF.Pow(0.8f, 48));
        Assert.Equal(0f, js.InputDirection.Z);

        // A new move restores the full heading within one frame, however far it had decayed.
        Pointer.Move(host, new Vector2(320, 300));
        Assert.Equal(1f, js.InputDirection.X, 4);
        Pointer.Up(host, new Vector2(320, 300));
        Assert.Equal(Vector3.Zero, js.InputDirection);
    }

    [Fact]
    public void At_the_screens_corner_no_decay_is_applied()
    {
        var (host, js) = Start();
        Pointer.Down(host, new Vector2(0.5f, 0.5f));
        Pointer.Move(host, Vector2.Zero);
        var heading = js.InputDirection;
        Assert.Equal(-0.5f, heading.X, 4);
        for (var i = 0; i < 30; i++) Pointer.Move(host, Vector2.Zero);
        // The finger rests at (0, 0) for 30 frames, yet the heading must be exactly equal, not
        // just close.
        Assert.Equal(heading, js.InputDirection);
    }
}
