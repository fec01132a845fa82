using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Plays the human's hand through the pointer only, as a person would: it reads the scene to decide
/// (where the coin is and where it is going, where the fingertip is, what the match waits for), then
/// presses, drags and releases. It plays a new account's tutorial as a rally against the serves; on the
/// menu it buys the cheapest upgrade it can pay for until none is left, then presses the start button. It
/// steers the fingertip beside the coin by
/// dragging, charges by holding, releases when the coin sits in the perfect window, taps to put the
/// fist down, holds and releases its shots, and presses continue on the result screen.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Where the fingertip should sit beside the coin: inside the perfect window with room to spare.</summary>
    internal const float AimOffsetX = -0.145f;

    /// <summary>The line across the table on which returns are met (hit spot z).</summary>
    internal const float MeetZ = -0.82f;

    /// <summary>Frames of charge for a flick of a coin lying still (about 1.4 to 2 per second of travel).</summary>
    private const int OpeningChargeFrames = 45;

    internal const float SteerSpeed = 0.45f;

    /// <summary>Whether the other hand's fist, seen put down for a shot, has bounced and settled on the table.</summary>
    internal static bool FistSettled(PlayerController hand) => hand.LeftArm.CurrentState == "Drop" && hand.LeftArm.StateTime > 0.45f;

    /// <summary>A coin's x kept where a fingertip can meet it: inside the table, clear of its rails.</summary>
    internal static float WithinReach(float x) => Math.Clamp(x, GameScene.TableMinX + 0.05f, GameScene.TableMaxX - 0.05f);

    /// <summary>Where a model presses to take hold of the hand: the open table, clear of every button.</summary>
    internal static Vector2 TablePress => new(Screen.Width * 0.5f, Screen.Height * 0.4f);

    private Vector2 _pointer;
    private bool _down;
    private int _heldFrames;
    private int _waitFrames;
    private States _lastState = (States)(-1);
    private Vector3 _lastHitSpot;

    // After letting go of a flick, the finger stays off for a moment: a quick second press and release
    // would flick the coin again on its way out.
    private int _cooldown;

    private int _resultFrames;
    private int _coverFrames;

    private readonly ShopStrategy _shop;
    private readonly bool _onPad;
    private readonly int _pad;
    private readonly bool _farEnd;
    private Vector2 _stick;

    /// <summary>
    /// On the duel's screen, the device the autoplayer on the mouse gives player 2 before it starts: a
    /// controller another autoplayer or model feeds.
    /// </summary>
    public HandDevice DuelPartner { get; init; } = HandDevice.Pad2;

    /// <param name="shop">What it buys on the menu; the cheapest card it can pay for by default.</param>
    /// <param name="device">
    /// What it plays the hand with: the mouse (the screens too), or a controller's left stick and A, which
    /// play the hand only and leave the screens to whoever holds the mouse.
    /// </param>
    /// <param name="farEnd">It plays a duel's far hand (on a controller), across the table.</param>
    public Autoplayer(ShopStrategy? shop = null, HandDevice device = HandDevice.Pointer, bool farEnd = false)
    {
        if (device is not (HandDevice.Pointer or HandDevice.Pad1 or HandDevice.Pad2))
            throw new ArgumentOutOfRangeException(nameof(device), device, "the autoplayer plays with the mouse or a controller");
        if (farEnd && device == HandDevice.Pointer)
            throw new ArgumentOutOfRangeException(nameof(device), device, "the far hand's autoplayer holds a controller: the mouse is player 1's");
        _farEnd = farEnd;
        _shop = shop ?? ShopStrategy.Cheapest;
        _onPad = device != HandDevice.Pointer;
        _pad = device == HandDevice.Pad2 ? 1 : 0;
    }

    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        // The stick springs back unless this frame leans it again.
        _stick = Vector2.Zero;
        if (Screen.Width <= 0 || Screen.Height <= 0)
        {
            // A minimised window: every target is a fraction of the screen, so they all collapse onto one
            // pixel where nothing can be pressed, and a hold begun there waits for a fingertip that never
            // moves. Hands off until the window has a size again; the next press starts on a real screen.
            Release();
            Feed();
            return;
        }
        var gm = GameMgr.Instance;
        if (gm == null || gm.IsDestroyed || (_farEnd ? gm.Enemy : gm.Player) is not Player player)
        {
            Release();
            Feed();
            return;
        }
        if (_onPad && (CoveringPanelClose() != null || GamePause.IsPaused || gm.MatchEnded || gm.CurrentStage == States.Menu || DuelScreenUp()))
        {
            // The screens are the mouse's: the pad's hand lets go and waits for the match.
            Release();
            Feed();
            return;
        }
        var cover = CoveringPanelClose();
        _coverFrames = cover == null ? 0 : _coverFrames + 1;
        // The testers' panel flashes up for a frame as a scene loads; on the duel's screen a tap on its
        // Close would land on START, under it, before the seats are set. A panel that stays is closed.
        if (cover is { } closeButton && ((!DuelScreenUp() && DuelSetup.Current.Stage != DuelStage.Choosing) || _coverFrames > 3))
        {
            // The testers' panels lie over the table and the menu alike; a person closes them before playing on.
            if (_down) Release();
            else if (closeButton.IsInteractable()) TapAt(closeButton.RectTransform.ScreenRect.Center);
            Feed();
            return;
        }
        if (GamePause.IsPaused)
        {
            // A pause (the window lost its focus, or a key): once the window is back, a person resumes.
            var resume = GameScene.Last.Pause.ResumeButton;
            if (_down) Release();
            else if (Application.IsFocused && resume.IsInteractable()) TapAt(resume.RectTransform.ScreenRect.Center);
            Feed();
            return;
        }
        if (DuelScreenUp())
        {
            // Who plays what: player 2's device made the partner's, player 1's the mouse, then start.
            if (_down) Release();
            else if (++_resultFrames > 20 && _resultFrames % 6 == 0) PressNextOnDuelScreen();
            Feed();
            return;
        }
        if (gm.MatchEnded)
        {
            // The result screen: wait for its continue button (a duel's: the rematch), then press it.
            var end = UIMgr.Instance?.EndUI;
            var cont = gm.Duel != null ? end?.RematchButton : end?.ContinueButton;
            if (_down) Release();
            else if (cont != null && cont.IsInteractable() && ++_resultFrames > 30) TapAt(cont.RectTransform.ScreenRect.Center);
            Feed();
            return;
        }
        _resultFrames = 0;
        var state = gm.CurrentStage;
        if (state != _lastState)
        {
            _lastState = state;
            _waitFrames = 0;
        }
        _waitFrames++;
        if (_cooldown > 0) _cooldown--;

        switch (state)
        {
            case States.Menu:
                // A short look at the menu, then spend what it can on upgrades, then the start button.
                if (_down) Release();
                else if (_waitFrames > 20 && _waitFrames % 6 == 0) PressNextOnMenu();
                break;
            case States.PlayerFlick:
            case States.EnemyFlick:
                PlayRally(gm, player, state == player.FlickState);
                break;
            case var drop when drop == player.DropState:
                // Tap once the table has settled: the fist goes down.
                if (_down) Release();
                else if (!gm.Transitioning && _waitFrames > 8) Press();
                break;
            case var shoot when shoot == player.ShootState:
                Shoot(gm, _farEnd ? gm.Player : gm.Enemy);
                break;
            default:
                Release();
                break;
        }
        Feed();
    }

    // ----- the rally -----

    /// <param name="ours">The hand's own turn to flick; otherwise the coin is the other's to send.</param>
    private void PlayRally(GameMgr gm, Player player, bool ours)
    {
        // The tutorial holds the table in transition until its first flick, but takes the hand's input.
        if (gm.Transitioning && !TutorialMgr.ActivateTutorial)
        {
            Release();
            return;
        }
        var coin = gm.SpinCoin;
        var rb = coin.Rb;
        var coinPos = coin.Transform.Position;
        var vel = rb.Velocity;
        var hit = player.HitSpot.Transform.Position;
        var hitMoved = Vector3.Distance(hit, _lastHitSpot);
        _lastHitSpot = hit;

        // The far hand's frame is the near hand's turned half round: its coin comes as z grows.
        var turn = _farEnd ? -1f : 1f;
        var still = !gm.CoinMoving;
        var approaching = gm.CoinMoving && vel.Z * turn < -0.05f;
        var leaving = gm.CoinMoving && !approaching;

        if (ours && leaving)
        {
            // Our own flick on its way out: keep the finger off until the coin has crossed.
            Release();
            return;
        }

        // Where to put the fingertip: beside the coin where it will be when it reaches our line.
        Vector3 target;
        if (still && ours)
        {
            target = new Vector3(coinPos.X + AimOffsetX * turn, hit.Y, coinPos.Z);
        }
        else
        {
            var meetZ = _farEnd ? MathF.Max(FarMeetZ, coinPos.Z) : MathF.Min(MeetZ, coinPos.Z);
            var x = PredictX(coin, coinPos, vel, meetZ, turn);
            target = new Vector3(x + AimOffsetX * turn, hit.Y, meetZ);
        }

        if (!_down)
        {
            if (_cooldown > 0) return;
            // A coin lying on the bot's side, or one coming, or ours to open with: hold to steer.
            Press();
            return;
        }
        if (!_onPad && !PressOnJoystick())
        {
            // Something else took the press, so no drag will ever move the hand: holding on would wait for
            // a placement that cannot come. Let go and try again.
            LetGo();
            return;
        }
        _heldFrames++;
        Steer(target - hit);

        if (!ours) return;
        if (still)
        {
            var placed = Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(target.X, target.Z)) < 0.004f && hitMoved < 0.0005f;
            if (placed && _heldFrames >= OpeningChargeFrames && Grade(player, coinPos) >= 2) LetGo();
            return;
        }
        // The grade reads the coin about two physics steps after the release.
        var lead = 2f * Time.FixedDeltaTime;
        var now = Grade(player, coinPos + vel * lead);
        var next = Grade(player, coinPos + vel * (lead + FrameLoop.FrameSeconds));
        if (now > 0 && now >= next) LetGo();
    }

    private void LetGo()
    {
        Release();
        _cooldown = 10;
    }

    /// <summary>The far hand's line of meeting, the near one's turned about the middle of the two ends.</summary>
    private const float FarMeetZ = 2f * TableLayout.EndsMeetZ - MeetZ;

    /// <summary>The coin's x when it reaches the line z, with its curve (the spin bends it sideways).</summary>
    /// <param name="turn">1 for a coin coming to the near hand (z falling), -1 to the far one.</param>
    internal static float PredictX(SpinCoin coin, Vector3 pos, Vector3 vel, float z, float turn = 1f)
    {
        if (vel.Z * turn > -0.05f) return pos.X;
        var t = MathF.Max(0f, (z - pos.Z) / vel.Z);
        var accel = coin.CurveAccelerationAt(vel);
        var x = pos.X + vel.X * t + 0.5f * accel.X * t * t;
        return WithinReach(x);
    }

    /// <summary>How far inside each grade's edge the models aim: a coin read a beat early still lands in the grade.</summary>
    internal const float GradeMargin = 0.004f;

    /// <summary>
    /// How a release would be graded with the fingertip at <paramref name="hit"/> and the coin at
    /// <paramref name="p"/>, by the flick's own rule with the models' margin: 2 perfect, 1 good, 0 out of
    /// reach, -1 bad. Closer is better within a grade: a coin still coming in scores below one at its nearest.
    /// </summary>
    internal static float ReleaseScore(Player player, Vector3 hit, Vector3 p)
    {
        var distance = Vector3.Distance(p, hit);
        var closeness = 0.5f - distance;
        // Across from the hit spot in the hand's own frame: the far hand's right is the table's left.
        var across = player.End == TableEnd.Far ? p.X - hit.X : hit.X - p.X;
        return player.GradeOf(distance, across, GradeMargin) switch
        {
            FlickGrade.OutOfReach => 0,
            FlickGrade.Bad => -1,
            FlickGrade.Perfect => 2f + closeness * 0.1f,
            _ => 1f + closeness * 0.1f,
        };
    }

    private static float Grade(Player player, Vector3 p) => ReleaseScore(player, player.HitSpot.Transform.Position, p);

    /// <summary>
    /// Drags so the joystick's heading moves the arm handle by exactly the step still needed this frame:
    /// the heading is the finger's offset from the trailing marker, unscaled while it is a pixel or less.
    /// </summary>
    private void Steer(Vector3 error)
    {
        var dt = FrameLoop.FrameSeconds * Time.TimeScale;
        var perFrame = SteerSpeed * MathF.Max(dt, 1e-4f);
        var want = new Vector2(error.X, error.Z) / perFrame;
        if (want.Length() > 1f) want = Vector2.Normalize(want);
        if (_onPad)
        {
            Lean(want, error);
            return;
        }
        var js = VirtualJoystick.Instance;
        if (js == null) return;
        var start = js.StartMarker;
        var next = new Vector2(start.X, start.Y) + want;
        // An unmoved finger lets the heading decay and sends no drag: always move a hair.
        if (Vector2.DistanceSquared(next, _pointer) < 1e-8f) next.X += 1e-3f;
        _pointer = next;
    }

    /// <summary>A 16-bit axis: the steps a pad reports its stick in.</summary>
    private const float AxisSteps = 32767f;

    /// <summary>
    /// The stick leaned as far as the step still needed asks (either hand steers in the screen's
    /// directions, which are the table's), read in a pad's own steps; a step too small
    /// for the stick's dead zone is leaned just past it, or not at all once the hand is there.
    /// </summary>
    private void Lean(Vector2 want, Vector3 error)
    {
        var size = want.Length();
        if (new Vector2(error.X, error.Z).Length() < 0.001f || size < 1e-6f) return;
        if (size <= Input.StickDeadZone) want *= (Input.StickDeadZone + 0.01f) / size;
        _stick = new Vector2(MathF.Round(want.X * AxisSteps) / AxisSteps, MathF.Round(want.Y * AxisSteps) / AxisSteps);
    }

    // ----- the shot -----

    private void Shoot(GameMgr gm, PlayerController other)
    {
        if (gm.Transitioning)
        {
            Release();
            return;
        }
        // Wait for the other's fist to land (it bounces on the way down), then hold a moment and let go.
        var settled = FistSettled(other);
        if (!_down)
        {
            if (settled) Press();
            return;
        }
        _heldFrames++;
        if (_heldFrames > 12) Release();
    }

    // ----- the duel's screen -----

    /// <summary>The duel's screen (who plays what) is up.</summary>
    internal static bool DuelScreenUp() => GameScene.Last.Duel.Screen is { } s && !s.IsDestroyed && s.Panel.GameObject.ActiveInHierarchy;

    private void PressNextOnDuelScreen()
    {
        var duel = GameScene.Last.Duel;
        var screen = duel.Screen;
        // Each seat's button goes round the devices; the texts say which one each player has now.
        var next = !Says(screen.FarDevice, DuelPartner) ? duel.FarButton : !Says(screen.NearDevice, HandDevice.Pointer) ? duel.NearButton : duel.StartButton;
        if (next.IsInteractable()) TapAt(next.RectTransform.ScreenRect.Center);
    }

    private static bool Says(Text shown, HandDevice device) => string.Equals(shown.Value, HandControls.Name(device), StringComparison.OrdinalIgnoreCase);

    // ----- the menu -----

    private void PressNextOnMenu()
    {
        // A promotion covers the menu with its panel until it is closed.
        var rankUp = RankMgr.Instance?.NewPanel;
        if (rankUp != null && rankUp.ActiveInHierarchy)
        {
            var close = rankUp.Transform.FindDeep("CloseButton")?.GameObject.GetComponent<Button>();
            if (close != null && close.IsInteractable()) TapAt(close.RectTransform.ScreenRect.Center);
            return;
        }
        var upgrade = _shop.Pick();
        if (upgrade != null)
        {
            TapAt(upgrade.Button.RectTransform.ScreenRect.Center);
            return;
        }
        var start = UIMgr.Instance?.MenuUI?.StartButton;
        if (start != null && start.IsInteractable()) TapAt(start.RectTransform.ScreenRect.Center);
    }

    /// <summary>The close button of a testers' panel that is up, the one on top first; null when none is.</summary>
    internal static Button? CoveringPanelClose()
    {
        var scene = GameScene.Last;
        var debugger = scene.Debug.Mediation;
        if (debugger != null && !debugger.IsDestroyed && debugger.Screen.ActiveInHierarchy) return debugger.CloseButton;
        var panel = scene.Debug.Screen;
        if (panel != null && !panel.IsDestroyed && panel.DebugPanel.ActiveInHierarchy) return panel.CloseButton;
        return null;
    }

    /// <summary>The press being held went to the drag control, the only thing that steers the hand.</summary>
    internal static bool PressOnJoystick()
    {
        var js = VirtualJoystick.Instance;
        if (js == null || !EventSystem.IsPressHeld) return false;
        for (var t = EventSystem.PressedObject?.Transform; t != null; t = t.Parent)
            if (t.GameObject == js.GameObject) return true;
        return false;
    }

    // ----- the pointer -----

    /// <summary>Presses at a pixel this frame; the release next frame lands on the same spot, so it clicks.</summary>
    private void TapAt(Vector2 position)
    {
        _pointer = position;
        _down = true;
        _heldFrames = 0;
    }

    private void Press()
    {
        if (_down) return;
        _pointer = TablePress;
        _down = true;
        _heldFrames = 0;
    }

    private void Release()
    {
        _down = false;
        _heldFrames = 0;
    }

    private void Feed()
    {
        if (!_onPad)
        {
            Input.SetPointer(_pointer, _down);
            return;
        }
        Input.SetPad(_pad, true, _stick);
        Input.SetPadButton(_pad, PadButton.A, _down);
    }
}
