using System.Numerics;

namespace Flickfist.Game;

/// <summary>
/// The human-like player's decisions, made from <see cref="PlayerView"/>s alone: what the screen drew,
/// seen a perception delay late. It knows its own pointer (where it put the mouse) and nothing of the
/// game besides: the coin's speed and curve are estimated from the places it was seen at, the grade from
/// the ring drawn on the coin, what the match waits for from the prompt and the screens. Something new is
/// acted on a reaction time after it is seen; drags are whole pixels, each off by a motor noise that grows
/// with its size; the fingertip is aimed with an error that grows with the distance and the coin's speed;
/// a release comes a timing error away from the moment chosen for it.
/// </summary>
internal sealed partial class HumanMind
{
    // The model acts once a displayed frame.
    private const float FrameSeconds = Flickfist.Engine.FrameLoop.FrameSeconds;
    private const int History = 64;

    /// <summary>How close to its spot the fingertip is seen before an opening flick is let go in the tutorial, which draws no ring.</summary>
    private const float PlacedWithin = 0.008f;

    /// <summary>How far the pointer is dragged a frame while steering, in pixels.</summary>
    private const float DragPixels = 2f;

    /// <summary>
    /// How long the hand is seen to glide on once the pointer rests (the drag's heading fades over about a
    /// tenth of a second): a player who has felt it stops dragging that far short.
    /// </summary>
    private const float GlideSeconds = 0.1f;

    private readonly HumanSkill _skill;
    private readonly ModelRandom _rng;
    private readonly int _delayFrames;

    private readonly PlayerView[] _seen = new PlayerView[History];
    private int _frame;

    /// <summary>Frames a screen must be up before a player takes it in.</summary>
    private const int GlimpseFrames = 3;

    private SeenScreen _lastScreen;
    private int _screenFrames;

    private Vector2 _pointer;
    private bool _down;
    private int _heldFrames;
    private int _cooldown;

    /// <summary>What the hand holds: the mouse, a controller (its left stick, A and D-pad), or half the keyboard.</summary>
    internal enum Hold { Mouse, Pad, Keys }

    private readonly Hold _hold;

    internal HumanMind(HumanSkill skill, ModelRandom rng, Hold hold = Hold.Mouse)
    {
        _skill = skill;
        _rng = rng;
        _hold = hold;
        _delayFrames = Math.Clamp((int)MathF.Round(skill.PerceptionDelay / FrameSeconds), 0, History - 1);
    }

    /// <summary>No pointer: a stick or keys steer, a button or a key presses, the focus reaches the screens' buttons.</summary>
    private bool OnPad => _hold != Hold.Mouse;

    /// <summary>
    /// Takes in this frame as the screen drew it and gives what the hand does to its device for the next:
    /// on the mouse, where the pointer is (whole pixels) and whether its button is held; on a pad, the
    /// stick, A and the D-pad.
    /// </summary>
    internal void Frame(in PlayerView drawn, out ModelHand hand)
    {
        _frame++;
        // A thumb off the stick lets it spring back; a D-pad press is let go the frame after.
        _stick = Vector2.Zero;
        _step = Vector2.Zero;
        if (_cooldown > 0) _cooldown--;
        _seen[_frame % History] = drawn;
        ref readonly var seen = ref _seen[(_frame - Math.Min(_delayFrames, _frame - 1)) % History];
        if (_pointer == Vector2.Zero) _pointer = TablePress(drawn.ScreenSize);

        _screenFrames = seen.Screen == _lastScreen ? _screenFrames + 1 : 1;
        _lastScreen = seen.Screen;
        switch (seen.Screen)
        {
            case SeenScreen.Covered:
            case SeenScreen.Menu:
            case SeenScreen.Result:
                // Each screen is a new thing to take in: a tap planned on another is given up. A screen
                // up for a frame or two (a panel that flashes as a scene loads) is gone before it is seen.
                Enter(seen.Screen == SeenScreen.Covered ? Situation.Covered : seen.Screen == SeenScreen.Menu ? Situation.Menu : Situation.Result);
                if (seen.Button is { } b && _screenFrames >= GlimpseFrames) PlanTap(b);
                Tapping(seen);
                break;
            case SeenScreen.Match:
            case SeenScreen.Tutorial:
                _tapAt = -1;
                Play(seen);
                break;
            default:
                Release();
                Enter(Situation.None);
                break;
        }
        hand = new ModelHand { Pointer = _pointer, Down = _down, Stick = _stick, Step = _step, OnScreen = _lastScreen is SeenScreen.Menu or SeenScreen.Result or SeenScreen.Covered };
    }

    /// <summary>Where a player presses to take hold of the hand: the open table, clear of every button.</summary>
    private static Vector2 TablePress(Vector2 screen) => new(MathF.Round(screen.X * 0.5f), MathF.Round(screen.Y * 0.4f));

    // What the round was called out as, for a player with no prompt of its own: remembered until the
    // fist is down (a drop) or the shot is made, or the rally's coin is back on the table.
    private enum Called { None, Drop, Shot }

    private Called _called;

    private void Play(in PlayerView seen)
    {
        Track(seen);
        if (!seen.CuesShown)
        {
            if (seen.DropCall) _called = Called.Drop;
            else if (seen.ShotCall) _called = Called.Shot;
            if (seen.CoinShown || (_called == Called.Drop && seen.OwnFistDown) || (_called == Called.Shot && _shotDone)) _called = Called.None;
        }
        if (seen.DropCall || _called == Called.Drop)
        {
            Enter(Situation.Drop);
            if (_down) Release();
            else if (Reacted && _cooldown == 0)
            {
                Press(TablePress(seen.ScreenSize));
                _cooldown = 20;
            }
            return;
        }
        if (seen.Prompt == MatchCues.HoldToStrike || _called == Called.Shot)
        {
            Shoot(seen);
            return;
        }
        if (!seen.CuesShown && !seen.CoinShown)
        {
            // Between the rounds, or the other's shot coming: hands off.
            Release();
            Enter(Situation.None);
            return;
        }
        _fistStill = 0;
        Rally(seen);
    }

    // ----- reactions -----

    private enum Situation { None, Opening, Incoming, Elsewhere, Drop, ShotWait, Shoot, Covered, Menu, Result }

    private Situation _situation = Situation.None;
    private int _reactAt;
    private float _aimBias = float.NaN;
    private int _timingBiasFrames;
    private int _chargeFrames;
    private int _shotFrames;

    private bool Reacted => _frame >= _reactAt;

    /// <summary>Something new is seen: acting on it waits a reaction time, and its errors are drawn now.</summary>
    private void Enter(Situation s)
    {
        if (s == _situation) return;
        _situation = s;
        React();
        _chargeFrames = Math.Max(1, (int)MathF.Round(MathF.Max(0.05f, _rng.Normal(_skill.ChargeSeconds, _skill.ChargeSpread)) / FrameSeconds));
        _shotFrames = Math.Max(2, (int)MathF.Round(MathF.Max(0.05f, _rng.Normal(_skill.ShotHoldSeconds, 0.05f)) / FrameSeconds));
        _releaseAt = int.MaxValue;
        _tapAt = -1;
        _shotDone = false;
    }

    /// <summary>A reaction time from now before the next thing is acted on, and a fresh aim and timing for it.</summary>
    private void React()
    {
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _reactAt = _frame + (int)MathF.Round(rt / FrameSeconds);
        _timingBiasFrames = (int)MathF.Round(_rng.Normal(0, _skill.ReleaseTimingError) / FrameSeconds);
        _aimBias = float.NaN;
    }

    // ----- the shot -----

    private Vector2 _lastFist;
    private int _fistStill;
    private bool _shotDone;

    private void Shoot(in PlayerView seen)
    {
        // The fist bounces as it lands: the shot waits until it is seen lying still (and, with no prompt
        // to say so, seen put down at all).
        var still = Vector2.DistanceSquared(seen.OtherFist, _lastFist) < 0.25f && (seen.CuesShown || seen.OtherFistDown);
        _fistStill = still ? _fistStill + 1 : 0;
        _lastFist = seen.OtherFist;
        if (_fistStill < 8)
        {
            Enter(Situation.ShotWait);
            Release();
            return;
        }
        Enter(Situation.Shoot);
        if (!Reacted || _shotDone) return;
        if (!_down)
        {
            Press(TablePress(seen.ScreenSize));
            return;
        }
        _heldFrames++;
        if (_heldFrames >= _shotFrames)
        {
            // One shot a turn: the prompt, seen late, stays up a moment after the coin has gone.
            Release();
            _shotDone = true;
        }
    }

    // ----- the pointer -----

    /// <summary>Takes hold of the hand: the mouse's button pressed at a pixel, or A on a pad (which has no place).</summary>
    private void Press(Vector2 at)
    {
        if (_down) return;
        if (!OnPad) _pointer = at;
        _down = true;
        _heldFrames = 0;
    }

    private void Release()
    {
        _down = false;
        _heldFrames = 0;
    }
}
