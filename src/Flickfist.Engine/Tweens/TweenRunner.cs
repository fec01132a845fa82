namespace Flickfist.Engine;

/// <summary>Advances every live tween once per frame, in creation order, on game time.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(64);

    internal static int Count => Active.Count;

    /// <summary>Tweens made since the process started; the bench tells frames that begin something from the rest.</summary>
    internal static long Created { get; private set; }

    internal static void Add(Tween t)
    {
        Created++;
        Active.Add(t);
    }

    internal static void AdvanceAll(float dt)
    {
        var count = Active.Count; // tweens made by callbacks start next frame
        for (var i = 0; i < count; i++) Active[i].Advance(dt);
        var w = 0;
        for (var i = 0; i < Active.Count; i++)
            if (Active[i].IsActive) Active[w++] = Active[i];
        Active.RemoveRange(w, Active.Count - w);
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

    internal static void Reset() => Active.Clear();
}
