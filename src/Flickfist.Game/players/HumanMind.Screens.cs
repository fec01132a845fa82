using System.Numerics;

namespace Flickfist.Game;

// The screens between rallies: the tap that presses the button the player means to press.
internal sealed partial class HumanMind
{
    private int _tapAt = -1;
    private Vector2 _tapOffset;
    private Vector2 _tapAimed;

    /// <summary>
    /// Plans a tap on a button: it lands a reaction and a pointing time (Fitts' law) from now, scattered
    /// around the button's centre by a quarter of its size, as aimed pointing does; a miss is tried again.
    /// The scatter is kept from the button's centre, so a button still sliding into place is pressed
    /// where it is seen when the tap lands, not where it was when the hand set off.
    /// </summary>
    private void PlanTap(SeenButton button)
    {
        if (_down) return;
        // The same button seen again (it may breathe or slide a little): the tap already planned stands.
        if (_tapAt >= 0 && Vector2.Distance(_tapAimed, button.Center) < 0.5f * MathF.Min(button.Size.X, button.Size.Y)) return;
        var w = MathF.Max(8f, MathF.Min(button.Size.X, button.Size.Y));
        var distance = Vector2.Distance(_pointer, button.Center);
        var mt = _skill.PointingIntercept + MathF.Log2(distance / w + 1f) / _skill.PointingThroughput;
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _tapAt = _frame + (int)MathF.Round((rt + mt) / FrameSeconds);
        var sd = w / 4.133f;
        _tapOffset = new Vector2(_rng.Normal(0, sd), _rng.Normal(0, sd));
        _tapAimed = button.Center;
    }

    private void Tapping(in PlayerView seen)
    {
        if (_down)
        {
            // The click's release, on the pixel it was pressed at.
            Release();
            _tapAt = -1;
            return;
        }
        if (_tapAt < 0 || _frame < _tapAt) return;
        if (seen.Button is not { } button)
        {
            _tapAt = -1;
            return;
        }
        var at = button.Center + _tapOffset;
        Press(new Vector2(MathF.Round(at.X), MathF.Round(at.Y)));
    }
}
