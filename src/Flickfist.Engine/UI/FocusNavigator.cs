using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Keyboard and gamepad use of the screens: Tab, the arrows, the D-pad or the stick move a focus between
/// the controls a pointer could press now (a control under a modal or off the screen cannot be focused),
/// Enter, Space or A press the focused one, and Escape or B press the topmost visible cancel control
/// (a close button); a back with none is left for the game (<see cref="BackPressed"/>). The focus shows
/// only while the keyboard or a pad is in use.
/// </summary>
public static class FocusNavigator
{
    /// <summary>One world's focus.</summary>
    internal sealed class State
    {
        internal readonly List<Selectable> Candidates = new(32);
        internal readonly PointerEventData Data = new();
        internal Selectable? Focused;
        internal readonly List<Selectable> Covered = new(4);
        internal Vector2 StickHeld;
        internal float StickRepeat;
        internal bool BackPressed;
        internal bool Enabled = true;
    }

    private static State S => EngineWorld.Current.FocusState;

    private static List<Selectable> Candidates => S.Candidates;
    private static PointerEventData Data => S.Data;
    private static ref Selectable? _focused => ref S.Focused;
    private static ref Vector2 _stickHeld => ref S.StickHeld;
    private static ref float _stickRepeat => ref S.StickRepeat;

    private const float StickFirstRepeat = 0.4f, StickRepeat = 0.18f;

    /// <summary>The control with the focus, or null.</summary>
    public static Selectable? Focused
    {
        get => _focused != null && (_focused.IsDestroyed || !_focused.IsActiveAndEnabled) ? null : _focused;
        set => _focused = value;
    }

    /// <summary>The focus is drawn: a control has it and the player is on the keyboard or a pad.</summary>
    public static bool ShowFocus => Focused != null && Input.LastDevice != InputDevice.Pointer;

    /// <summary>Escape or B went down this frame and no cancel control or text edit took it.</summary>
    public static bool BackPressed
    {
        get => S.BackPressed;
        private set => S.BackPressed = value;
    }

    /// <summary>When false (a match in play, where Space and the arrows are the hand's), nothing is navigated.</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <param name="editing">A text edit ran at the start of the frame: it owns this frame's keys, even the Enter that ended it.</param>
    internal static void Process(bool editing)
    {
        BackPressed = false;
        var back = Input.GetKeyDown(Key.Escape) || Input.GetAnyPadButtonDown(PadButton.B);
        if (editing)
        {
            // Escape ends the edit, keeping what was typed.
            if (back) EventSystem.FocusedField?.EndEdit();
            return;
        }
        if (back && !PressCancel()) BackPressed = true;
        if (!Enabled || Input.LastDevice == InputDevice.Pointer) return;

        // The focus follows the screens: once its control is hidden or covered it moves to the new top layer.
        var current = Focused;
        if (current == null || !Reachable(current))
        {
            // A control a panel now covers gets the focus back when the panel goes, as the button that
            // opened a dialog does on a desktop. (One hidden with its own panel is not kept: that panel's
            // default is where the focus starts when it opens again.)
            if (current != null) Remember(current);
            Gather();
            _focused = Uncovered() ?? PickDefault();
            // Arriving on a new layer is a move of its own: the key that brought the focus out, or that
            // was pressed as the screen changed, does not also press what it lands on.
            return;
        }

        var dir = NavigationStep();
        if (dir != Vector2.Zero)
        {
            var adjustable = AdjustableOf(current);
            if (adjustable != null && dir.Y == 0f) adjustable.Adjust(dir.X > 0 ? 1 : -1);
            else if (current.Neighbour != null)
            {
                var next = current.Neighbour(dir);
                if (next != null && Reachable(next)) _focused = next;
            }
            else
            {
                Gather();
                var next = dir.X == 0f && dir.Y == 0f ? null : Nearest(current, dir);
                if (next != null) _focused = next;
            }
        }
        else if (Input.GetKeyDown(Key.Tab))
        {
            Gather();
            SortReadingOrder();
            if (Candidates.Count > 0)
            {
                var at = Candidates.IndexOf(current);
                var step = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1;
                _focused = Candidates[((at < 0 ? 0 : at + step) % Candidates.Count + Candidates.Count) % Candidates.Count];
            }
        }

        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetAnyPadButtonDown(PadButton.A)) Press(_focused!);
    }

    private static Vector2 NavigationStep()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetAnyPadButtonDown(PadButton.DPadUp)) return new Vector2(0, 1);
        if (Input.GetKeyDown(Key.Down) || Input.GetAnyPadButtonDown(PadButton.DPadDown)) return new Vector2(0, -1);
        if (Input.GetKeyDown(Key.Left) || Input.GetAnyPadButtonDown(PadButton.DPadLeft)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(Key.Right) || Input.GetAnyPadButtonDown(PadButton.DPadRight)) return new Vector2(1, 0);

        // The stick steps like a held arrow key: once on the push, then repeating while held.
        var s = Input.PadStick != Vector2.Zero ? Input.PadStick : Input.GetPadStick(1);
        var d = s == Vector2.Zero ? Vector2.Zero
            : MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        if (d != _stickHeld)
        {
            _stickHeld = d;
            _stickRepeat = StickFirstRepeat;
            return d;
        }
        if (d == Vector2.Zero) return d;
        _stickRepeat -= Time.UnscaledDeltaTime;
        if (_stickRepeat > 0f) return Vector2.Zero;
        _stickRepeat = StickRepeat;
        return d;
    }

    private static IFocusAdjustable? AdjustableOf(Selectable s)
    {
        var comps = s.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusAdjustable a && comps[i].IsActiveAndEnabled) return a;
        return null;
    }

    /// <summary>Runs what a click on the control would run.</summary>
    public static void Press(Selectable s)
    {
        if (!s.IsInteractable()) return;
        if (s is InputField f)
        {
            // A pad has no letters to type: it gets the field's on-screen keyboard, or without one the
            // text stays as it is rather than opening an edit that only a keyboard could end.
            if (Input.LastDevice == InputDevice.Keyboard) f.Focus();
            else f.EditWithoutKeyboard?.Invoke(f);
            return;
        }
        var rect = s.RectTransform.ComputeScreenRect();
        Data.Position = Data.PressPosition = rect.Center;
        Data.Hit = Data.PressHit = s.GameObject;
        Data.Delta = Vector2.Zero;
        var comps = s.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerClickHandler h && comps[i].IsActiveAndEnabled) h.OnPointerClick(Data);
    }

    private static bool PressCancel()
    {
        Gather();
        // The last one in draw order is the one on top.
        for (var i = Candidates.Count - 1; i >= 0; i--)
        {
            if (!Candidates[i].IsCancel) continue;
            Press(Candidates[i]);
            return true;
        }
        return false;
    }

    private static void Remember(Selectable s)
    {
        var covered = S.Covered;
        covered.Remove(s);
        if (covered.Count == 8) covered.RemoveAt(0);
        covered.Add(s);
    }

    // The most recently covered control that a pointer could press again; those gone for good are forgotten.
    private static Selectable? Uncovered()
    {
        var covered = S.Covered;
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            var s = covered[i];
            if (s.IsDestroyed)
            {
                covered.RemoveAt(i);
                continue;
            }
            if (!Reachable(s)) continue;
            covered.RemoveAt(i);
            return s;
        }
        return null;
    }

    private static Selectable? PickDefault()
    {
        for (var i = Candidates.Count - 1; i >= 0; i--)
            if (Candidates[i].DefaultFocus) return Candidates[i];
        if (Candidates.Count == 0) return null;
        SortReadingOrder();
        return Candidates[0];
    }

    /// <summary>The nearest reachable control in a direction, a sideways step counting double.</summary>
    private static Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var c = from.RectTransform.ComputeScreenRect().Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < Candidates.Count; i++)
        {
            var s = Candidates[i];
            if (s == from) continue;
            var d = s.RectTransform.ComputeScreenRect().Center - c;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // Top to bottom, then left to right, a row being the controls whose centres lie within half a
    // control's height of each other.
    private static void SortReadingOrder() => Candidates.Sort(static (a, b) =>
    {
        var ra = a.RectTransform.ComputeScreenRect();
        var rb = b.RectTransform.ComputeScreenRect();
        var dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > MathF.Min(ra.Height, rb.Height) * 0.5f) return dy > 0 ? -1 : 1;
        return ra.Center.X.CompareTo(rb.Center.X);
    });

    /// <summary>A pointer could press it now: usable, and the topmost thing at its centre is it or its own part.</summary>
    public static bool Reachable(Selectable s)
    {
        if (!s.Focusable || !s.IsInteractable() || !s.GameObject.ActiveInHierarchy) return false;
        var rect = s.RectTransform.ComputeScreenRect();
        var c = rect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height) return false;
        return EventSystem.IsUnder(CanvasWalker.Raycast(c), s.GameObject);
    }

    private static void Gather()
    {
        Candidates.Clear();
        var canvases = Canvas.InDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) Walk(canvases[i].Transform);
        for (var i = Candidates.Count - 1; i >= 0; i--)
            if (!Reachable(Candidates[i])) Candidates.RemoveAt(i);
    }

    private static void Walk(Transform node)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<RectTransform>() == null) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && (g.Alpha <= 0f || !g.BlocksRaycasts)) return;
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && s.Focusable) Candidates.Add(s);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
