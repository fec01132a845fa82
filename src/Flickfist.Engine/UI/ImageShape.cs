namespace Flickfist.Engine;

/// <summary>The outline an image fills inside its rectangle.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>Corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>The ellipse inscribed in the rectangle (a circle when it is square).</summary>
    Circle,
    /// <summary>Ends fully rounded: the corner radius is half the shorter side.</summary>
    Pill,
}
