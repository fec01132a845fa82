using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Turns the primary pointer into UI events, once per frame before the behaviours' Update. The topmost
/// raycast target under the pointer is hit (the last one drawn); an event goes to the nearest object,
/// from the hit element up to its canvas, that has an enabled component handling it, so a label on a
/// button presses the button. A press goes to the element hit; drags and the release go to the element
/// that got the press, wherever the pointer is by then; a click needs the release to land on the same
/// element as the press. Keyboard input goes to the field being edited.
/// </summary>
public static class EventSystem
{
    /// <summary>One world's pointer events: what is hovered and pressed, and the last walk's key.</summary>
    internal sealed class State
    {
        internal readonly PointerEventData Data = new();
        internal GameObject? UpTarget, ClickTarget, DragTarget;
        internal Vector2 LastPosition;
        internal GameObject? HoveredObject;
        internal GameObject? PressedObject;
        internal bool IsPressHeld;
        internal InputField? FocusedField;
        internal Vector2 RayPosition;
        internal long RayVersion = -1;
        internal int RayWidth, RayHeight;
        internal long Raycasts;
    }

    private static State S => EngineWorld.Current.EventState;

    private static PointerEventData Data => S.Data;
    private static ref GameObject? _upTarget => ref S.UpTarget;
    private static ref GameObject? _clickTarget => ref S.ClickTarget;
    private static ref GameObject? _dragTarget => ref S.DragTarget;
    private static ref Vector2 _lastPosition => ref S.LastPosition;

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public static GameObject? HoveredObject
    {
        get => S.HoveredObject;
        private set => S.HoveredObject = value;
    }

    /// <summary>The raycast target that the held press began on, or null.</summary>
    public static GameObject? PressedObject
    {
        get => S.PressedObject;
        private set => S.PressedObject = value;
    }

    /// <summary>A press that began this frame or earlier is still held.</summary>
    public static bool IsPressHeld
    {
        get => S.IsPressHeld;
        private set => S.IsPressHeld = value;
    }

    /// <summary>The field being edited, or null.</summary>
    public static InputField? FocusedField
    {
        get => S.FocusedField;
        internal set => S.FocusedField = value;
    }

    /// <summary>The pointer is over some raycast target of a canvas (game input under it should wait).</summary>
    public static bool IsPointerOverUI => HoveredObject != null;

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom-left), or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => CanvasWalker.Raycast(screenPoint);

    /// <summary>True if <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsUnder(GameObject? node, GameObject ancestor)
    {
        for (var t = node?.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    // What the last walk was made on; while the UI and the screen stand, its targets and its hit do too.
    private static ref Vector2 _rayPosition => ref S.RayPosition;
    private static ref long _rayVersion => ref S.RayVersion;
    private static ref int _rayWidth => ref S.RayWidth;
    private static ref int _rayHeight => ref S.RayHeight;

    /// <summary>Raycasts the UI made in this world; for tests.</summary>
    internal static long Raycasts
    {
        get => S.Raycasts;
        private set => S.Raycasts = value;
    }

    internal static void Process()
    {
        var position = Input.MousePosition;
        GameObject? hit;
        if (UIChanges.Version == _rayVersion && Screen.Width == _rayWidth && Screen.Height == _rayHeight)
        {
            // Nothing that can move a hit has changed since the last walk: a still pointer keeps its hit,
            // a moving one is tested against the targets that walk kept.
            hit = position == _rayPosition ? HoveredObject : CanvasWalker.HitAmongKept(position);
            _rayPosition = position;
        }
        else
        {
            hit = CanvasWalker.RaycastAndKeep(position);
            Raycasts++;
            _rayPosition = position;
            _rayWidth = Screen.Width;
            _rayHeight = Screen.Height;
            // Taken after the walk: bringing the layout up to date on the way may itself move elements.
            _rayVersion = UIChanges.Version;
        }
        HoveredObject = hit;

        var field = FocusedField;
        if (field != null && (field.IsDestroyed || !field.IsInteractable())) field.EndEdit();

        Data.Position = position;
        Data.Hit = hit;
        Data.Delta = position - _lastPosition;

        if (Input.GetMouseButtonDown(0))
        {
            // A press anywhere but on the field being edited ends its edit before anything else hears of it.
            field = FocusedField;
            if (field != null && !IsUnder(hit, field.GameObject)) field.EndEdit();

            PressedObject = hit;
            IsPressHeld = true;
            Data.PressPosition = position;
            Data.PressHit = hit;
            Data.Delta = Vector2.Zero;
            _upTarget = FindHandler<IPointerUpHandler>(hit);
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            _dragTarget = FindHandler<IDragHandler>(hit);
            SendDown(FindHandler<IPointerDownHandler>(hit));
        }
        else if (IsPressHeld)
        {
            if (position != _lastPosition) SendDrag(_dragTarget);
            if (!Input.GetMouseButton(0))
            {
                IsPressHeld = false;
                var click = _clickTarget;
                SendUp(_upTarget);
                if (click != null && FindHandler<IPointerClickHandler>(hit) == click) SendClick(click);
                PressedObject = null;
                Data.PressHit = null;
                _upTarget = _clickTarget = _dragTarget = null;
            }
        }
        _lastPosition = position;

        var editing = FocusedField != null;
        FocusedField?.ProcessKeys();
        FocusNavigator.Process(editing);
    }

    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return go;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static bool Reachable(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    private static void SendDown(GameObject? go)
    {
        if (!Reachable(go)) return;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler h && comps[i].IsActiveAndEnabled) h.OnPointerDown(Data);
    }

    private static void SendUp(GameObject? go)
    {
        if (!Reachable(go)) return;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerUpHandler h && comps[i].IsActiveAndEnabled) h.OnPointerUp(Data);
    }

    private static void SendClick(GameObject go)
    {
        if (!Reachable(go)) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerClickHandler h && comps[i].IsActiveAndEnabled) h.OnPointerClick(Data);
    }

    private static void SendDrag(GameObject? go)
    {
        if (!Reachable(go)) return;
        var comps = go!.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDragHandler h && comps[i].IsActiveAndEnabled) h.OnDrag(Data);
    }
}
