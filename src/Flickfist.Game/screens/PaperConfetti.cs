using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Paper confetti of many colours falling over a panel, drawn where its pieces stand among the panel's
/// own parts: on the result card under its lettering, on the rank-up panel over its dimming. Its scatter
/// draws from a generator of its own, never the game's.
/// </summary>
public class PaperConfetti : Behaviour
{
    // ----- scene data -----
    internal Image[] Pieces = [];

    private const float Seconds = 2.6f;

    private readonly Random _scatter = new(20261224);
    private float _age = float.MaxValue;
    private Vector2[] _at = [];
    private Vector2[] _speed = [];
    private float[] _phase = [];

    /// <summary>Seconds since the last throw; past the fall's length once every piece is down.</summary>
    internal float Age => _age;

    /// <summary>Throws every piece up above the panel's middle to tumble down across it.</summary>
    public void Celebrate()
    {
        var n = Pieces.Length;
        if (_at.Length != n)
        {
            _at = new Vector2[n];
            _speed = new Vector2[n];
            _phase = new float[n];
        }
        for (var i = 0; i < n; i++)
        {
            _at[i] = new Vector2(Range(-520f, 520f), Range(560f, 1100f));
            _speed[i] = new Vector2(Range(-40f, 40f), Range(-620f, -360f));
            _phase[i] = Range(0f, MathF.Tau);
            Pieces[i].GameObject.SetActive(true);
        }
        _age = 0f;
    }

    public override void Update()
    {
        if (_age > Seconds) return;
        var dt = Time.DeltaTime;
        _age += dt;
        var done = _age > Seconds;
        for (var i = 0; i < Pieces.Length && i < _at.Length; i++)
        {
            var piece = Pieces[i];
            if (done)
            {
                piece.GameObject.SetActive(false);
                continue;
            }
            _at[i] += _speed[i] * dt;
            var sway = MathF.Sin(_age * 5f + _phase[i]);
            piece.RectTransform.AnchoredPosition = _at[i] + new Vector2(sway * 40f, 0f);
            // A slip of paper tumbling: its width swings as it turns.
            piece.Transform.LocalScale = new Vector3(0.25f + 0.75f * MathF.Abs(MathF.Cos(_age * 7f + _phase[i])), 1f, 1f);
        }
    }

    private float Range(float a, float b) => a + (float)_scatter.NextDouble() * (b - a);
}
