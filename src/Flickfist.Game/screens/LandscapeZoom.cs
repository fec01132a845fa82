using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Draws a dialog larger in a landscape window. The canvas there scales to the window's height, which
/// leaves a dialog made for the portrait column small (its lettering about 13 pixels at 1280 × 800) with
/// empty room either side; a dialog over the whole screen needs none of the side room for the table, so it
/// grows into it. Only what is drawn changes: presses follow the drawn size.
/// <para>
/// The match's own words (its prompt, the tutorial's lines) take no room from a dialog's side panes, but a
/// landscape window is often shorter than a phone held upright: with <see cref="ToPhoneSize"/> they are
/// drawn at least as many pixels tall as on a 540 × 960 phone. A breathing block breathes about that size.
/// </para>
/// </summary>
public class LandscapeZoom : Behaviour
{
    /// <summary>How much larger in landscape at most.</summary>
    internal const float Landscape = 1.4f;

    /// <summary>The height the dialog takes, reference pixels, centre line included (scene data): it grows only as far as still fits.</summary>
    internal float Fit = 1200f;

    /// <summary>How many screen pixels a reference pixel takes on a 540 × 960 phone.</summary>
    internal const float PhoneScale = 540f / 1080f;

    /// <summary>The most a block drawn to a phone's size grows, so a tiny window still keeps the table in sight.</summary>
    internal const float MostToPhoneSize = 1.5f;

    /// <summary>Drawn no smaller in pixels than on a phone, instead of growing as far as <see cref="Fit"/> allows.</summary>
    internal bool ToPhoneSize;

    private Canvas? _canvas;
    private Breathe? _breathe;

    /// <summary>How much larger a dialog this tall is drawn in landscape, where the canvas is 1920 reference pixels high.</summary>
    internal static float ZoomFor(float fit) => Math.Clamp((ScreenLayout.PortraitHeight - 40f) / MathF.Max(1f, fit), 1f, Landscape);

    protected override void Awake()
    {
        for (var t = Transform; t != null && _canvas == null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
        _breathe = GameObject.GetComponent<Breathe>();
    }

    /// <summary>How much larger a block is drawn to a phone's size on a canvas at this scale (screen pixels a reference pixel).</summary>
    internal static float ToPhoneSizeAt(float canvasScale) => Math.Clamp(PhoneScale / MathF.Max(1e-3f, canvasScale), 1f, MostToPhoneSize);

    public override void LateUpdate()
    {
        if (_canvas == null) return;
        var s = ScreenLayout.ShapeOf(_canvas.Size) != ScreenShape.Landscape ? 1f
            : ToPhoneSize ? ToPhoneSizeAt(_canvas.ScaleFactor)
            : ZoomFor(Fit);
        if (_breathe != null)
        {
            // This frame's breath was taken at the old size: taken again, a window turned landscape shows at once.
            if (_breathe.Size == s) return;
            _breathe.Size = s;
            _breathe.Update();
            return;
        }
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
