using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Turns finger drags into a steering heading: the offset from a marker that chases the finger to the
/// finger itself, saturated to length 1. Resting the finger lets the heading decay; lifting it stops
/// steering at once. Draws nothing; it only moves its two markers (screen pixels, z 0).
/// </summary>
public class VirtualJoystick : Singleton<VirtualJoystick>
{
    private Transform CurrentPos = null!;
    private Transform StartPos = null!;
    private Vector3 MousePos;
    private Vector3 LastMousePos;
    public Vector3 InputDirection;

    // Pointer events are read from the input here until the UI layer delivers them to the control.
    private bool _pressed;
    private Vector2 _lastEventPos;

    /// <summary>Scene data: the marker under the finger and the one that trails it.</summary>
    internal void SetMarkers(Transform current, Transform start)
    {
        CurrentPos = current;
        StartPos = start;
    }

    internal Vector3 CurrentMarker => CurrentPos.Position;
    internal Vector3 StartMarker => StartPos.Position;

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

    public override void Update()
    {
        var down = Input.GetMouseButton(0);
        var pos = Input.MousePosition;
        if (down && !_pressed)
        {
            _pressed = true;
            _lastEventPos = pos;
            OnPointerDown(pos);
        }
        else if (down)
        {
            // A drag event comes only when the finger has moved.
            if (pos != _lastEventPos)
            {
                _lastEventPos = pos;
                OnDrag(pos);
            }
        }
        else if (_pressed)
        {
            _pressed = false;
            OnPointerUp();
        }
    }

    public override void FixedUpdate()
    {
        MousePos = new Vector3(Input.MousePosition, 0f);
        if (MathEx.Approximately(MousePos, LastMousePos) && !MathEx.Approximately(LastMousePos, Vector3.Zero))
            InputDirection = MathEx.Lerp(InputDirection, Vector3.Zero, Time.FixedDeltaTime * 10f);
        LastMousePos = MousePos;
    }
}
