using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A value moving from where it stands to a target over a duration of game time. The start value is
/// taken when the tween is created; every update writes the eased value; on-complete runs after the last update.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;

    public float Duration { get; protected set; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>An object whose destruction ends the tween silently (no more writes, no on-complete).</summary>
    public EngineObject? Target { get; protected set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it stands; with complete, jumps to the end and runs on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    protected abstract void Apply(float easedT);

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Target != null && Target.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        Elapsed += dt;
        if (Duration <= 0 || Elapsed >= Duration)
        {
            Finish();
            IsActive = false;
            return;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        Elapsed = Duration;
        Apply(1f);
        _onUpdate?.Invoke();
        IsComplete = true;
        IsActive = false;
        _onComplete?.Invoke();
    }

    protected Tween Register(float duration)
    {
        Duration = duration;
        TweenRunner.Add(this);
        return this;
    }

    // ----- free tweens through a getter and a setter -----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new FloatTween(getter(), end, setter, null).Register(duration);

    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new IntTween(getter(), end, setter).Register(duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ColorTween(getter(), end, setter, null).Register(duration);

    /// <summary>Kills every tween whose target is the given object (a transform, a group, a text).</summary>
    public static int KillTweensOf(EngineObject target, bool complete = false) => TweenRunner.KillTarget(target, complete);

    internal sealed class FloatTween(float from, float to, Action<float> setter, EngineObject? target) : Tween
    {
        internal FloatTween Init() { Target = target; return this; }
        protected override void Apply(float t) => setter(from + (to - from) * t);
    }

    private sealed class IntTween(int from, int to, Action<int> setter) : Tween
    {
        // Counting displays land exactly on the end value; in between they follow the rounded curve.
        protected override void Apply(float t) => setter(t >= 1f ? to : (int)MathF.Round(from + (to - from) * t));
    }

    internal sealed class ColorTween(Color from, Color to, Action<Color> setter, EngineObject? target) : Tween
    {
        internal ColorTween Init() { Target = target; return this; }
        protected override void Apply(float t) => setter(Color.Lerp(from, to, t));
    }

    internal sealed class Vector3Tween(Vector3 from, Vector3 to, Action<Vector3> setter, EngineObject target) : Tween
    {
        internal Vector3Tween Init() { Target = target; return this; }
        protected override void Apply(float t) => setter(from + (to - from) * t);
    }

    internal sealed class RotationTween(Quaternion from, Quaternion to, Action<Quaternion> setter, EngineObject target) : Tween
    {
        internal RotationTween Init() { Target = target; return this; }
        // Slerp takes the shorter way round.
        protected override void Apply(float t) => setter(Quaternion.Slerp(from, to, t));
    }

    internal Tween RegisterInternal(float duration) => Register(duration);
}
