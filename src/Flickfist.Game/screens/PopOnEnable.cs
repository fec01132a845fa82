using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Pops a label or panel that the game switches on, so it never just appears.</summary>
public class PopOnEnable : Behaviour
{
    protected override void OnEnable() => ScreenMotion.Pop(Transform);

    protected override void OnDisable()
    {
        Tween.KillTweensOf(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
