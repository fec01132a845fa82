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
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _tapAimed = button.Center;
        if (OnPad)
        {
            // A pad presses what the focus is on: the first step is taken a reaction time from now.
            _tapAt = _frame + (int)MathF.Round(rt / FrameSeconds);
            return;
        }
        var w = MathF.Max(8f, MathF.Min(button.Size.X, button.Size.Y));
        var distance = Vector2.Distance(_pointer, button.Center);
        var mt = _skill.PointingIntercept + MathF.Log2(distance / w + 1f) / _skill.PointingThroughput;
        _tapAt = _frame + (int)MathF.Round((rt + mt) / FrameSeconds);
        var sd = w / 4.133f;
        _tapOffset = new Vector2(_rng.Normal(0, sd), _rng.Normal(0, sd));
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
        if (OnPad)
        {
            PadTap(seen, button);
            return;
        }
        var at = button.Center + _tapOffset;
        Press(new Vector2(MathF.Round(at.X), MathF.Round(at.Y)));
    }

    /// <summary>
    /// A press of D-pad or A takes this long once the player knows which: a practised thumb steps a focus
    /// about four or five times a second.
    /// </summary>
    private const float PadStepSeconds = 0.22f;

    private Vector2 _step;

    /// <summary>
    /// On a pad, the button is pressed through the focus ring as it is drawn: A once the ring is round it,
    /// otherwise a D-pad press toward it (the first press brings the ring out where none is drawn), and
    /// the next look a step's time later.
    /// </summary>
    private void PadTap(in PlayerView seen, SeenButton button)
    {
        if (seen.Focus is { } focus && button.Contains(focus.Center))
        {
            _down = true;
            _heldFrames = 0;
            return;
        }
        var d = seen.Focus is { } f ? button.Center - f.Center : new Vector2(0, -1);
        _step = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
        _tapAt = _frame + Math.Max(2, (int)MathF.Round(_rng.Normal(PadStepSeconds, PadStepSeconds * 0.25f) / FrameSeconds));
    }
}
