namespace Flickfist.Engine;

/// <summary>
/// One thing the UI draws this frame, ready for the host: all geometry in screen pixels with the origin at
/// the bottom-left and y up (a host with a top-left origin draws at y' = screenHeight − (Y + Height)), all
/// sizes already multiplied by the canvas scale and any element scale, every alpha already multiplied by
/// the canvas groups above. Commands come back to front: draw them in list order.
/// <para>
/// A command of a turned element is described upright and then turned: draw what <see cref="Rect"/> and
/// the rest describe, turned by <see cref="Turn"/> about <see cref="Pivot"/>.
/// </para>
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;

    /// <summary>
    /// Pixels, lower-left corner and size, before any <see cref="Turn"/>. For a shape, the area to fill. For
    /// text, the box of one line: its left edge where the first glyph starts, its height the font size, its
    /// width the measured width of the line (by <see cref="Text.Measure"/>, so a host with that measure lands
    /// the glyphs exactly in it).
    /// </summary>
    public Rect Rect;

    /// <summary>Degrees the command is turned about <see cref="Pivot"/>, anticlockwise as seen on the screen; 0 upright.</summary>
    public float Turn;

    /// <summary>Pixels, origin bottom-left, y up: the point a turned command turns about (its element's pivot).</summary>
    public System.Numerics.Vector2 Pivot;

    /// <summary>Fill colour of a shape (multiplied onto its texture) or glyph colour of a text; channels 0 to 1, alpha final.</summary>
    public Color Color;

    /// <summary>The component that asked for the command: an <see cref="Image"/>, a <see cref="Text"/>, or the <see cref="InputField"/> for a caret.</summary>
    public Component Source;

    // ----- shapes -----

    public ImageShape Shape;

    /// <summary>Corner radius in pixels for <see cref="ImageShape.RoundedRect"/> (already capped at half the shorter side) and <see cref="ImageShape.Pill"/>; 0 otherwise.</summary>
    public float CornerRadius;

    /// <summary>Texture stretched over the rectangle (row 0 at the top), or null for a plain fill.</summary>
    public Texture2D? Texture;

    // ----- text -----

    /// <summary>The line's characters (no line breaks), or null for a shape.</summary>
    public string? Text;

    /// <summary>Glyph height in pixels.</summary>
    public float FontSize;

    public bool Bold;

    /// <summary>The label's alignment, for hosts that lay out glyph by glyph; the rectangle already honours it.</summary>
    public TextAnchor Alignment;

    public TextEffect Effect;

    /// <summary>Outline or shadow colour, alpha final.</summary>
    public Color EffectColor;

    /// <summary>Pixels: outline thickness in x, or the shadow's offset (x right, y up).</summary>
    public System.Numerics.Vector2 EffectDistance;
}
