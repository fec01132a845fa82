using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// What a pointer event carries. The event system reuses one instance for every event, so a handler
/// copies the values it wants to keep instead of keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when the event was raised (null over nothing).</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The raycast target that received the press.</summary>
    public GameObject? PressHit { get; internal set; }
}
