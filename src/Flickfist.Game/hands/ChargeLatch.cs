using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Charging by toggle for one set of controls: a press stands for holding and the next press for letting
/// go. A change of the match's phase, or of the game, lets go without a release, as a hold carried into
/// another phase does nothing either.
/// </summary>
internal sealed class ChargeLatch
{
    private long _frame = -1;
    private bool _now, _before;
    private States _stage = (States)(-1);
    private GameMgr? _game;

    public bool Now(ControlBinding binding)
    {
        Update(binding);
        return _now;
    }

    public bool Before(ControlBinding binding)
    {
        Update(binding);
        return _before;
    }

    // Brought up to date on the frame's first look, whoever looks: the hand, the cues or a test.
    private void Update(ControlBinding binding)
    {
        if (_frame == Time.FrameCount) return;
        _frame = Time.FrameCount;
        var gm = GameMgr.Instance;
        var stage = gm != null ? gm.CurrentStage : (States)(-1);
        if (stage != _stage || !ReferenceEquals(gm, _game))
        {
            _stage = stage;
            _game = gm;
            _now = false;
        }
        _before = _now;
        // A paused game's presses are the pause menu's: they neither start nor end a charge.
        if (!Time.Stopped && binding.RawHeld && !binding.RawWasHeld) _now = !_now;
    }
}
