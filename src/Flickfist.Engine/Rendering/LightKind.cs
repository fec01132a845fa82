/*
 * Decides which Light settings matter: Range for Point, AreaCenter and AreaRadius for Directional.
 */
namespace Flickfist.Engine;

public enum LightKind
{
    Directional,
    Point,
}
