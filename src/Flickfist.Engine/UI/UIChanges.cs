namespace Flickfist.Engine;

/// <summary>
/// Counts the changes that can move what the pointer hits: a UI element's transform, layout or parent, an
/// object's activation, a component coming, going or switched, a graphic's raycast flag, a canvas group's
/// alpha or blocking, a canvas's order. While neither it, the pointer nor the screen's size moves, the
/// last raycast still holds and <see cref="EventSystem"/> keeps it instead of walking the whole UI again.
/// </summary>
internal static class UIChanges
{
    internal static long Version => EngineWorld.Current.UiState.ChangeVersion;

    internal static void Note() => EngineWorld.Current.UiState.ChangeVersion++;

    /// <summary>
    /// Notes a move or a new layout of a UI element only if something under it (itself included) can be hit
    /// now: a breathing prompt whose text takes no hits, or a branch that is switched off, moves no hit. What
    /// could make it hittable later (a raycast flag, an activation, a new component or parent) notes itself.
    /// </summary>
    internal static void NoteMove(Transform t)
    {
        if (t.GameObject.ActiveInHierarchy && HasTarget(t)) Note();
    }

    private static bool HasTarget(Transform t)
    {
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.RaycastTarget && g.Enabled) return true;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf && HasTarget(children[i])) return true;
        return false;
    }
}
