using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Three dots that swell one after another while the search runs.</summary>
public class SearchingDots : Behaviour
{
    internal Transform[] Dots = [];

    public override void Update()
    {
        var t = (float)Time.GameTime;
        for (var i = 0; i < Dots.Length; i++)
        {
            var wave = MathF.Max(0f, MathF.Sin((t * 2.2f - i * 0.22f) * MathF.Tau));
            var s = 0.6f + 0.5f * wave;
            Dots[i].LocalScale = new Vector3(s, s, 1f);
        }
    }
}
