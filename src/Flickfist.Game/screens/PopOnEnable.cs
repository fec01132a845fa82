using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Pops a label or panel that the game switches on, so it never just appears.</summary>
public class PopOnEnable : Behaviour
{
    /// <summary>How far it grows before settling: the recurring pop doubles; a whole card swells less.</summary>
    internal float Peak = 2f;

    protected override void OnEnable()
    {
        ScreenMotion.Pop(Transform, Peak);
    }

    protected override void OnDisable()
    {
        Tween.KillTweensOf(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
