namespace Flickfist.Engine;

/// <summary>Advances every live tween once per frame, in creation order, on game time.</summary>
internal static class TweenRunner
{
    /// <summary>One world's live tweens.</summary>
    internal sealed class State
    {
        internal readonly List<Tween> Active = new(64);
        internal long Created;
    }

    private static State S => EngineWorld.Current.TweenState;

    private static List<Tween> Active => S.Active;

    internal static int Count => Active.Count;

    /// <summary>Tweens made since the world began; the bench tells frames that begin something from the rest.</summary>
    internal static long Created => S.Created;

    internal static void Add(Tween t)
    {
        var s = S;
        s.Created++;
        s.Active.Add(t);
    }

    internal static void AdvanceAll(float dt)
    {
        var active = S.Active;
        var count = active.Count; // tweens made by callbacks start next frame
        for (var i = 0; i < count; i++) active[i].Advance(dt);
        var w = 0;
        for (var i = 0; i < active.Count; i++)
            if (active[i].IsActive) active[w++] = active[i];
        active.RemoveRange(w, active.Count - w);
    }

    internal static int KillTarget(EngineObject target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < Active.Count; i++)
        {
            if (Active[i].Target == target && Active[i].IsActive)
            {
                Active[i].Kill(complete);
                n++;
            }
        }
        return n;
    }

    internal static void DropDestroyed() => Active.RemoveAll(static t => t.Target != null && t.Target.IsDestroyed);

}
