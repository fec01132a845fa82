using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Pops a label or panel that the game switches on, so it never just appears.</summary>
public class PopOnEnable : Behaviour
{
    /// <summary>How far it grows before settling: the recurring pop doubles; a whole card swells less.</summary>
    internal float Peak = 2f;

    protected override void OnEnable()
    {
        if (Peak == 2f) ScreenMotion.Pop(Transform);
        else Transform.TweenScale(Peak, 0.15f).OnComplete(() => Transform.TweenScale(1f, 0.1f));
    }

    protected override void OnDisable()
    {
        Tween.KillTweensOf(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
