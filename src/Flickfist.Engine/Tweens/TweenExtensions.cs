/*
 * Starts tweens on a transform: each call reads the property once as the start value, then
 * registers a tween that writes it back as the runner advances. Init makes the transform the
 * Target, so KillTweensOf can find the tween and destroying the transform ends it. Starting a
 * second tween of the same property leaves the first running, and the later one writes last each
 * frame.
 */
using System.Numerics;

namespace Flickfist.Engine;

/// <summary>Tweens of the common properties: positions, rotations, scales and alphas.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        new Tween.Vector3Tween(t.Position, to, v => t.Position = v, t).Init().RegisterInternal(duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        new Tween.Vector3Tween(t.LocalPosition, to, v => t.LocalPosition = v, t).Init().RegisterInternal(duration);

    /// <summary>Moves only the world z; x and y stay free for other moves.</summary>
    public static Tween TweenPositionZ(this Transform t, float to, float duration) =>
        new Tween.FloatTween(t.Position.Z, to, z => { var p = t.Position; p.Z = z; t.Position = p; }, t).Init()
            .RegisterInternal(duration);

    /// <summary>
    /// Rereads the local position at every write and replaces z alone, so x and y can be tweened
    /// alongside.
    /// </summary>
    public static Tween TweenLocalPositionZ(this Transform t, float to, float duration) =>
        new Tween.FloatTween(t.LocalPosition.Z, to, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, t).Init()
            .RegisterInternal(duration);

    /// <summary>World rotation to Euler angles in degrees, the shorter way round.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        new Tween.RotationTween(t.Rotation, MathEx.FromEuler(eulerDegrees), q => t.Rotation = q, t).Init()
            .RegisterInternal(duration);

    /// <summary>
    /// Slerp joins the two orientations directly, so going from 0 to 270 degrees about one axis
    /// turns 90 degrees backwards.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        new Tween.RotationTween(t.LocalRotation, MathEx.FromEuler(eulerDegrees), q => t.LocalRotation = q, t).Init()
            .RegisterInternal(duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        new Tween.Vector3Tween(t.LocalScale, to, v => t.LocalScale = v, t).Init().RegisterInternal(duration);

    /// <summary>
    /// Uniform scale: 2 becomes the target (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);
}
