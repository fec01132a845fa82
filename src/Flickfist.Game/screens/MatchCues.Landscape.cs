using Flickfist.Engine;

namespace Flickfist.Game;

// The prompt across a landscape window: there the player's hand reaches the window's foot in the middle of
// the table, where a portrait prompt stands, so the prompt stands beside the hand on the side with room.
public partial class MatchCues
{
    /// <summary>Room kept between the prompt and the hand's forearm, and between the prompt and the window's edge, reference pixels.</summary>
    private const float PromptClearance = 40f;

    /// <summary>How far the forearm spreads either side of the wrist where it leaves the window, metres.</summary>
    private const float ForearmSpread = 0.07f;

    private bool _promptLeftOfHand;

    /// <summary>Sets the prompt's place across the window: the middle in portrait; beside the hand in landscape.</summary>
    private void PlacePromptAcross(RectTransform rt)
    {
        var x = 0f;
        var size = Canvas.Size;
        if (_player != null && ScreenLayout.ShapeOf(size) == ScreenShape.Landscape)
        {
            var wrist = ToCanvas(_player.Wrist.Position).X;
            var arm = PixelRadius(_player.Wrist.Position, ForearmSpread) + PromptClearance;
            var drawn = rt.SizeDelta.X * rt.Transform.LocalScale.X;
            var right = size.X - PromptClearance - (wrist + arm);
            var left = wrist - arm - PromptClearance;
            // It changes sides only when the hand leaves it too little room, so it does not hop as the hand crosses the middle.
            if (_promptLeftOfHand ? left < drawn && right > left : right < drawn && left > right) _promptLeftOfHand = !_promptLeftOfHand;
            var centre = _promptLeftOfHand ? wrist - arm - left * 0.5f : wrist + arm + right * 0.5f;
            x = centre - size.X * 0.5f;
        }
        if (rt.AnchoredPosition.X != x) rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }
}
