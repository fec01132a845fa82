using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Draws a dialog larger in a landscape window. The canvas there scales to the window's height, which
/// leaves a dialog made for the portrait column small (its lettering about 13 pixels at 1280 × 800) with
/// empty room either side; a dialog over the whole screen needs none of the side room for the table, so it
/// grows into it. Only what is drawn changes: presses follow the drawn size.
/// </summary>
public class LandscapeZoom : Behaviour
{
    /// <summary>How much larger in landscape at most.</summary>
    internal const float Landscape = 1.4f;

    /// <summary>The height the dialog takes, reference pixels, centre line included (scene data): it grows only as far as still fits.</summary>
    internal float Fit = 1200f;

    private Canvas? _canvas;

    /// <summary>How much larger a dialog this tall is drawn in landscape, where the canvas is 1920 reference pixels high.</summary>
    internal static float ZoomFor(float fit) => Math.Clamp((ScreenLayout.PortraitHeight - 40f) / MathF.Max(1f, fit), 1f, Landscape);

    protected override void Awake()
    {
        for (var t = Transform; t != null && _canvas == null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
    }

    public override void LateUpdate()
    {
        if (_canvas == null) return;
        var s = ScreenLayout.ShapeOf(_canvas.Size) == ScreenShape.Landscape ? ZoomFor(Fit) : 1f;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
