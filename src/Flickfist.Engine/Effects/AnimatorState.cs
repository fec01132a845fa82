namespace Flickfist.Engine;

/// <summary>
/// A named state of an <see cref="Animator"/>: one pose held for as long as the state plays, or a short
/// clip of keyed poses that ends by holding its last key.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<(float Time, AnimationPose Pose, Ease Ease)> Keys = new(4);

    internal AnimatorState(string name) => Name = name;

    public string Name { get; }

    /// <summary>Blend-in time for this state; null takes the animator's. A snap wants it short.</summary>
    public float? FadeSeconds { get; set; }

    /// <summary>Time of the last key, seconds; 0 for a held pose.</summary>
    public float Length => Keys.Count == 0 ? 0 : Keys[^1].Time;

    /// <summary>
    /// Adds a key. Keys must come in time order; the first is usually at 0. The ease shapes the motion
    /// from the previous key into this one (a snap wants a fast ease-in, a landing an ease-out).
    /// </summary>
    public AnimatorState Key(float time, AnimationPose pose, Ease ease = Ease.InOutQuad)
    {
        if (Keys.Count > 0 && time < Keys[^1].Time)
            throw new ArgumentException("keys must be added in time order", nameof(time));
        Keys.Add((time, pose, ease));
        return this;
    }

    /// <summary>Finds the keys around time t and the eased blend between them.</summary>
    internal void Locate(float t, out AnimationPose a, out AnimationPose b, out float u)
    {
        if (Keys.Count == 1 || t <= Keys[0].Time)
        {
            a = b = Keys[0].Pose;
            u = 0;
            return;
        }
        for (var i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            var span = Keys[i].Time - Keys[i - 1].Time;
            a = Keys[i - 1].Pose;
            b = Keys[i].Pose;
            u = span <= 0 ? 1 : Easing.Evaluate(Keys[i].Ease, (t - Keys[i - 1].Time) / span);
            return;
        }
        a = b = Keys[^1].Pose;
        u = 0;
    }
}
