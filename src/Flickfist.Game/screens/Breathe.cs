using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>A slow swell and ebb of scale that draws the eye to the main action, in game time.</summary>
public class Breathe : Behaviour
{
    /// <summary>Largest extra scale, as a fraction.</summary>
    internal float Amount = 0.035f;

    /// <summary>Seconds of one swell and ebb.</summary>
    internal float Period = 1.6f;

    /// <summary>The scale it breathes about.</summary>
    internal float Size = 1f;

    public override void Update()
    {
        var phase = (float)(Time.GameTime % Period / Period);
        var s = Size + Size * Amount * (0.5f - 0.5f * MathF.Cos(phase * MathF.Tau));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
