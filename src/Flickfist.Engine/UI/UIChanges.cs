namespace Flickfist.Engine;

/// <summary>
/// Counts the changes that can move what the pointer hits: a UI element's transform, layout or parent, an
/// object's activation, a component coming, going or switched, a graphic's raycast flag, a canvas group's
/// alpha or blocking, a canvas's order. While neither it, the pointer nor the screen's size moves, the
/// last raycast still holds and <see cref="EventSystem"/> keeps it instead of walking the whole UI again.
/// </summary>
internal static class UIChanges
{
    internal static long Version;

    internal static void Note() => Version++;
}
