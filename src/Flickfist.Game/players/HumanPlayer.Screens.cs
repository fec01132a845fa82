using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The screens between rallies: which button a person would press next, and the tap that presses it.
public sealed partial class HumanPlayer
{
    private Button? NextMenuButton()
    {
        var rankUp = RankMgr.Instance?.NewPanel;
        if (rankUp != null && rankUp.ActiveInHierarchy)
            return rankUp.Transform.FindDeep("CloseButton")?.GameObject.GetComponent<Button>() is { } c && c.IsInteractable() ? c : null;
        if (_shop.Pick() is { } upgrade) return upgrade.Button;
        var start = UIMgr.Instance?.MenuUI?.StartButton;
        return start != null && start.IsInteractable() ? start : null;
    }

    /// <summary>
    /// Plans a tap on a button: it lands a reaction and a pointing time (Fitts' law) from now, scattered
    /// around the button's centre by a quarter of its size, as aimed pointing does; a miss is tried again.
    /// </summary>
    private void PlanTap(Button button)
    {
        if (_tapAt >= 0 && _tapButton == button) return;
        if (_down) return;
        var rect = button.RectTransform.ScreenRect;
        var w = MathF.Max(8f, MathF.Min(rect.Width, rect.Height));
        var distance = Vector2.Distance(_pointer, rect.Center);
        var mt = _skill.PointingIntercept + MathF.Log2(distance / w + 1f) / _skill.PointingThroughput;
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _tapAt = _frame + (int)MathF.Round((rt + mt) / FrameSeconds);
        var sd = w / 4.133f;
        _tapPoint = rect.Center + new Vector2(_rng.Normal(0, sd), _rng.Normal(0, sd));
        _tapButton = button;
    }

    private void Tapping()
    {
        if (_down)
        {
            Release();
            _tapAt = -1;
            _tapButton = null;
            return;
        }
        if (_tapAt >= 0 && _frame >= _tapAt) Press(_tapPoint);
    }
}
