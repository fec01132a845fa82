/*
 * Selects the curve through which Easing.Evaluate shapes a tween's progress.
 */
namespace Flickfist.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    OutBounce,
}
