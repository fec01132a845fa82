using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Turns finger drags into a steering heading: the offset from a marker that chases the finger to the
/// finger itself, saturated to length 1. Resting the finger lets the heading decay; lifting it stops
/// steering at once. Draws nothing; it sits on a transparent full-screen control and only moves its two markers
/// (screen pixels, z 0).
/// </summary>
public class VirtualJoystick : Singleton<VirtualJoystick>, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Transform CurrentPos = null!;
    private Transform StartPos = null!;
    private Vector3 MousePos;
    private Vector3 LastMousePos;
    public Vector3 InputDirection;

    /// <summary>Scene data: the marker under the finger and the one that trails it.</summary>
    internal void SetMarkers(Transform current, Transform start)
    {
        CurrentPos = current;
        StartPos = start;
    }

    internal Vector3 CurrentMarker => CurrentPos.Position;
    internal Vector3 StartMarker => StartPos.Position;

    public void OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData.Position);

    public void OnDrag(PointerEventData eventData) => OnDrag(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    public void OnPointerDown(Vector2 position)
    {
        var p = new Vector3(position, 0f);
        CurrentPos.Position = p;
        StartPos.Position = p;
    }

    public void OnDrag(Vector2 position)
    {
        var p = new Vector3(position, 0f);
        CurrentPos.Position = p;
        var offset = CurrentPos.Position - StartPos.Position;
        if (offset.Length() > 1f) offset = Vector3.Normalize(offset);
        offset.Z = 0f;
        InputDirection = offset;
        StartPos.Position = MathEx.Lerp(StartPos.Position, p, Time.DeltaTime * 10f);
    }

    public void OnPointerUp() => InputDirection = Vector3.Zero;

    public override void FixedUpdate()
    {
        MousePos = new Vector3(Input.MousePosition, 0f);
        if (MathEx.Approximately(MousePos, LastMousePos) && !MathEx.Approximately(LastMousePos, Vector3.Zero))
            InputDirection = MathEx.Lerp(InputDirection, Vector3.Zero, Time.FixedDeltaTime * 10f);
        LastMousePos = MousePos;
    }
}
