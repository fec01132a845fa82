/*
 * Selects how hosts sample a Texture2D, which defaults to Bilinear, not the zero value Point.
 */
namespace Flickfist.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
