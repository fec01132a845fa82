using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// What the match shows at the hands rather than on the HUD: the charge of a held flick or shot as a
/// meter and a glow at the hand (and the index finger drawing back), the sweet spot's guide on the coin,
/// the grade of each flick beside the hand that made it, one prompt saying what to do now, the flash and
/// freeze-frame of a strike and the punch-in of a perfect flick, and the camera's framing at every aspect.
/// It only reads the match: nothing here changes when a state changes or what the physics does.
/// </summary>
public partial class MatchCues : Behaviour
{
    // ----- scene data -----
    internal Canvas Canvas = null!;
    internal RectTransform Meter = null!;
    internal RectTransform MeterFill = null!;
    internal Image MeterFillImage = null!;
    internal Image HandGlow = null!;
    internal Image CoinGuide = null!;

    /// <summary>The guide's ring for a good, a perfect and a crashing release: a shape each, so the grade reads without its colour.</summary>
    internal Texture2D GoodRing = null!, PerfectRing = null!, CrashRing = null!;
    internal Image BotGlow = null!;
    internal Text GradeLabel = null!;
    internal Text Prompt = null!;
    internal PerfectFOV? Fov;
    internal Material[] PlayerFistLook = [];
    internal Material[] EnemyFistLook = [];

    /// <summary>How far a shot's meter stands above the thumb, reference pixels.</summary>
    private const float ShotMeterAbove = 190f;

    /// <summary>Inner width of the meter's track, reference pixels.</summary>
    internal const float MeterTrack = 240f;

    /// <summary>The flick power at which a perfect flick's push reaches its cap: the meter's full mark.</summary>
    internal const float FullFlickPower = 6f;

    /// <summary>The guide's colour where a release would crash the coin.</summary>
    internal static readonly Color CrashRed = new(0.92f, 0.04f, 0.06f);

    private const float StrikeHold = 0.075f, PerfectHold = 0.045f;
    private const float FlashSeconds = 0.2f, ZoomSeconds = 0.4f, PerfectZoom = 0.1f;

    /// <summary>How much of a flash reduced motion keeps.</summary>
    internal const float SoftFlash = 0.35f;

    private Player? _player;
    private Enemy? _enemy;

    // A duel's far hand, a person's: it gets the same cues in its own turns.
    private Player? _far;
    private Color[] _playerBase = [], _enemyBase = [];
    private int _playerHits, _enemyHits;
    private float _playerFlash, _enemyFlash;
    private float _zoomAge = ZoomSeconds;
    private float _gradeAge = 10f;
    private float _gradePeak = 1.45f;
    private float _gradeWidth;
    private Vector3 _gradeAt;
    private float _framing = 1f;
    private float _pan;
    private float _attackLift;
    private float _guideAlpha, _meterAlpha, _glowAlpha, _botGlowAlpha;

    /// <summary>What the meter shows now, 0 to 1 (read by tests and the window alike).</summary>
    internal float MeterValue { get; private set; }

    /// <summary>The grade the coin would get if the finger let go now; shown on the coin.</summary>
    internal FlickGrade GuideGrade { get; private set; } = FlickGrade.OutOfReach;

    public override void Start()
    {
        var gm = GameMgr.Instance;
        if (gm == null) return;
        _player = gm.Player as Player;
        _enemy = gm.Enemy as Enemy;
        _far = gm.Enemy as Player;
        if (_player != null) _player.Graded += OnPlayerGraded;
        if (_enemy != null) _enemy.Graded += OnEnemyGraded;
        if (_far != null) _far.Graded += OnFarGraded;
        _playerBase = Colours(PlayerFistLook);
        _enemyBase = Colours(EnemyFistLook);
    }

    protected override void OnDestroy()
    {
        if (_player != null) _player.Graded -= OnPlayerGraded;
        if (_enemy != null) _enemy.Graded -= OnEnemyGraded;
        if (_far != null) _far.Graded -= OnFarGraded;
    }

    private static Color[] Colours(Material[] looks)
    {
        var c = new Color[looks.Length];
        for (var i = 0; i < looks.Length; i++) c[i] = looks[i].Color;
        return c;
    }

    /// <summary>
    /// The meter's fill for a flick charged to this power: empty at the charge's start, full where a perfect
    /// flick's push reaches its cap, rising fastest at first so the first moments of a hold show plainly.
    /// </summary>
    internal static float FlickFill(float flickPower) =>
        MathF.Sqrt(MathEx.Clamp01((flickPower - 1f) / (FullFlickPower - 1f)));

    /// <summary>The meter's fill for a shot: the thumb's power against the most the Strength level allows.</summary>
    internal static float ShotFill(float damagePower, float cap) => cap <= 0f ? 1f : MathEx.Clamp01(damagePower / cap);

    private void OnPlayerGraded(FlickGrade grade) => OnGraded(_player, grade);

    private void OnFarGraded(FlickGrade grade) => OnGraded(_far, grade);

    private void OnGraded(Player? hand, FlickGrade grade)
    {
        // The tutorial's own title says how a flick went; nothing pops over it.
        if (hand == null || TutorialMgr.ActivateTutorial) return;
        switch (grade)
        {
            case FlickGrade.Perfect:
                // A duel's news says it big on this hand's half (Player): a grade rising beside it would run into it.
                if (_far == null) ShowGrade("PERFECT!", GradeColours.Perfect, hand.HitSpot.Transform.Position, Across(hand));
                _zoomAge = 0f;
                PictureHold.For(PerfectHold);
                break;
            case FlickGrade.Good:
                ShowGrade("GOOD", GradeColours.Good, hand.HitSpot.Transform.Position, Across(hand));
                break;
            case FlickGrade.Bad:
                ShowGrade("BAD", GradeColours.Bad, hand.HitSpot.Transform.Position, Across(hand));
                break;
        }
    }

    /// <summary>The hand's player sits across the table from the screen's foot: what is theirs alone is turned to face them.</summary>
    private static bool Across(Player hand) => hand.End == TableEnd.Far;

    /// <summary>The turn that faces a cue to its player: half round for the player across the table.</summary>
    private static void Face(RectTransform rt, bool across)
    {
        var turn = across ? 180f : 0f;
        if (rt.Turn != turn) rt.Turn = turn;
    }

    // The bot's flicks are its own business; a bad one is named in white at its coin, since "BAD" in the
    // player's green would say the opposite of its word, and in red would read as the player's own.
    private void OnEnemyGraded(FlickGrade grade)
    {
        if (grade == FlickGrade.Bad && GameMgr.Instance is { } gm) ShowGrade("BAD", Color.White, gm.SpinCoin.Transform.Position, across: false);
    }

    private void ShowGrade(string text, Color colour, Vector3 at, bool across)
    {
        Face(GradeLabel.RectTransform, across);
        GradeLabel.Value = text;
        GradeLabel.Color = colour;
        FitText.Now(GradeLabel.Transform);
        _gradePeak = PopFit.Peak(GradeLabel.Transform, 1.45f);
        _gradeWidth = PopFit.TextWidth(GradeLabel);
        _gradeAt = at;
        _gradeAge = 0f;
    }

    public override void LateUpdate()
    {
        var gm = GameMgr.Instance;
        // A duel's near hand gets its cues as the one player's hand does; the far hand's are the duel's own.
        if (gm == null || _player == null) return;
        var dt = Time.DeltaTime;
        var state = gm.CurrentStage;
        var inMatch = !gm.MatchEnded && state is States.PlayerFlick or States.EnemyFlick or States.PlayerDrop
            or States.EnemyDrop or States.DamagePlayer or States.DamageEnemy;
        // The hand whose turn it is: the near one, or a duel's far one in its own flick and shot, its state
        // read as the near hand's would be.
        var far = _far != null && state is States.EnemyFlick or States.DamagePlayer;
        var hand = far ? _far! : _player;
        var own = !far ? state : state == States.EnemyFlick ? States.PlayerFlick : States.DamageEnemy;
        var held = hand.Held;

        Strikes(gm);
        Frame(gm, dt);

        Charge(gm, hand, own, inMatch, held, dt);
        Guide(gm, hand, own, inMatch, dt);
        if (_enemy != null) BotWindUp(_enemy, state, inMatch, dt);
        GradeAtHand(dt);
        ShowPrompt(gm, state, inMatch, held);
    }

    // The charge: a meter and a glow at the hand, the index finger drawing back.
    private void Charge(GameMgr gm, Player player, States state, bool inMatch, bool held, float dt)
    {
        var meterAt = Vector3.Zero;
        var showMeter = false;
        // The tutorial holds the table as set up until its first flick, but its hand charges all the same.
        var charging = !gm.Transitioning || TutorialMgr.ActivateTutorial;
        if (inMatch && state == States.PlayerFlick && held && charging && player.FlickPower > 1f)
        {
            MeterValue = FlickFill(player.FlickPower);
            meterAt = player.HitSpot.Transform.Position;
            showMeter = true;
            CockIndex(player, MeterValue);
        }
        else if (inMatch && state == States.DamageEnemy && held && !gm.Transitioning && !player.Shot)
        {
            var level = player.AtLevelZero ? 0 : AccountMgr.AccountData.Upgrades.GetValueOrDefault(UpgradeType.Strength);
            MeterValue = ShotFill(player.DamagePower, level * 0.5f);
            meterAt = player.ThumbHandle.Position;
            showMeter = true;
        }
        else
        {
            MeterValue = 0f;
        }
        _meterAlpha = Approach(_meterAlpha, showMeter ? 1f : 0f, dt * 12f);
        _glowAlpha = Approach(_glowAlpha, showMeter ? 0.25f + 0.6f * MeterValue : 0f, dt * 12f);
        if (_meterAlpha > 0f && showMeter)
        {
            var p = ToCanvas(meterAt);
            // A flick's meter hangs under the hand; a shot's, whose thumb sits low on the screen, stands
            // above the thumb's coin, where the thumb itself never covers it.
            // At the far end, across the table, the two sides swap: a flick's meter above the hand, a shot's under its thumb.
            var side = player.End == TableEnd.Far ? -1f : 1f;
            Meter.AnchoredPosition = p + new Vector2(0, side * (state == States.DamageEnemy ? ShotMeterAbove : -150));
            // Turned with its player, the fill grows from their left.
            Face(Meter, Across(player));
            HandGlow.RectTransform.AnchoredPosition = p;
            var s = 90f + 130f * MeterValue;
            HandGlow.RectTransform.SizeDelta = new Vector2(s, s);
        }
        var fill = MeterValue;
        MeterFill.SizeDelta = new Vector2(MathF.Max(30f, MeterTrack * fill), MeterFill.SizeDelta.Y);
        MeterFillImage.Color = Gradient3(Color.White, ScreenPalette.Gold, new Color(1f, 0.45f, 0.15f), fill) with { A = 1f };
        SetGroupAlpha(Meter, _meterAlpha);
        HandGlow.Color = ScreenPalette.Gold with { A = _glowAlpha };
    }

    // The sweet spot's guide: the coin glows while it is within the fingertip's reach.
    private void Guide(GameMgr gm, Player hand, States state, bool inMatch, float dt)
    {
        GuideGrade = FlickGrade.OutOfReach;
        var coin = gm.SpinCoin;
        // A coin on its way off from this hand's own flick is not to be met.
        var away = coin.Rb.Velocity.Z * (hand.End == TableEnd.Far ? -1f : 1f);
        var guiding = inMatch && state == States.PlayerFlick && !TutorialMgr.ActivateTutorial && !gm.Transitioning
            && coin.GameObject.ActiveSelf && !coin.Crashed && !(gm.CoinMoving && away > 0f);
        if (guiding) GuideGrade = GradeNow(hand, coin, dt);
        var (guideColour, guideTarget) = GuideGrade switch
        {
            FlickGrade.Perfect => (GradeColours.Perfect, 0.95f),
            FlickGrade.Good => (GradeColours.Good, 0.4f),
            // A crash warns as loudly as the gold promises: full strength, in a red deep enough to stand off the wood.
            FlickGrade.Bad => (GradeColours.Crash, 0.95f),
            _ => (Color.White, 0f),
        };
        // Up at once, so the glow is on the frame the coin enters the band; down over a few frames.
        _guideAlpha = guideTarget >= _guideAlpha ? guideTarget : Approach(_guideAlpha, guideTarget, dt * 8f);
        if (guiding)
        {
            var c = coin.Transform.Position;
            CoinGuide.RectTransform.AnchoredPosition = ToCanvas(c);
            var r = PixelRadius(c, 0.05f) * (GuideGrade == FlickGrade.Good ? 3.4f : 3.9f);
            CoinGuide.RectTransform.SizeDelta = new Vector2(r, r);
            CoinGuide.Color = guideColour with { A = _guideAlpha };
            // The ring keeps the last grade's shape while it fades, as it keeps its colour.
            if (GuideGrade != FlickGrade.OutOfReach) CoinGuide.Texture = RingOf(GuideGrade);
        }
        else
        {
            CoinGuide.Color = CoinGuide.Color with { A = _guideAlpha };
        }
    }

    /// <summary>The guide's ring for a grade within reach.</summary>
    internal Texture2D RingOf(FlickGrade grade) => grade switch
    {
        FlickGrade.Perfect => PerfectRing,
        FlickGrade.Bad => CrashRing,
        _ => GoodRing,
    };

    // The bot's wind-up: a red glow at its thumb that pulses faster as it rises.
    private void BotWindUp(Enemy enemy, States state, bool inMatch, float dt)
    {
        var winding = inMatch && state == States.DamagePlayer && enemy.IncreaseTension;
        _botGlowAlpha = Approach(_botGlowAlpha, winding ? 0.35f + 0.35f * enemy.WindUp : 0f, dt * 10f);
        if (winding)
        {
            var pulse = 0.5f + 0.5f * MathF.Sin((float)Time.GameTime * (8f + 10f * enemy.WindUp));
            var at = ToCanvas(enemy.ThumbHandle.Position);
            BotGlow.RectTransform.AnchoredPosition = at;
            var s = 120f + 50f * pulse;
            BotGlow.RectTransform.SizeDelta = new Vector2(s, s);
        }
        BotGlow.Color = ScreenPalette.Red with { A = _botGlowAlpha };
    }

    // The grade at the hand that flicked: pops, rises and fades.
    private void GradeAtHand(float dt)
    {
        _gradeAge += dt;
        const float gradeLife = 0.9f;
        if (_gradeAge < gradeLife)
        {
            GradeLabel.GameObject.SetActive(true);
            var pop = _gradeAge < 0.12f ? _gradePeak - (_gradePeak - 1f) * (_gradeAge / 0.12f) : 1f;
            GradeLabel.Transform.LocalScale = new Vector3(pop, pop, 1f);
            var at = ToCanvas(_gradeAt) + new Vector2(0, 130 + 90 * _gradeAge);
            // Over a hand at the table's edge the grade would run off the screen: it leans inwards instead.
            var half = _gradeWidth * pop / 2f;
            var width = Canvas.Size.X;
            at.X = half * 2f < width ? Math.Clamp(at.X, half, width - half) : width / 2f;
            GradeLabel.RectTransform.AnchoredPosition = at;
            var fade = _gradeAge > gradeLife - 0.25f ? (gradeLife - _gradeAge) / 0.25f : 1f;
            GradeLabel.Alpha = MathEx.Clamp01(fade);
        }
        else if (GradeLabel.GameObject.ActiveSelf)
        {
            GradeLabel.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The grade a release now would get: the coin a frame on (the flick is judged a beat after the
    /// finger lets go), against the hit spot where it stands, by the hand's own rule.
    /// </summary>
    private static FlickGrade GradeNow(Player hand, SpinCoin coin, float dt)
    {
        var ahead = coin.Rb.Velocity * MathF.Max(dt, FrameLoop.FrameSeconds);
        ahead.Y = 0f;
        var c = coin.Transform.Position + ahead;
        var spot = hand.HitSpot.Transform.Position;
        var dx = hand.HitSpot.Bounds.Center.X - (coin.OwnCollider.Bounds.Center.X + ahead.X);
        // Across in the hand's own frame, as its flick is graded: the far hand's right is the table's left.
        if (hand.End == TableEnd.Far) dx = -dx;
        return hand.GradeOf(Vector3.Distance(c, spot), dx);
    }

    // The index finger curls back under the thumb as the charge grows, ready to snap.
    private static void CockIndex(Player hand, float charge)
    {
        if (hand.LeftArm.CurrentState != "Idle") return;
        var a = hand.LeftArm;
        a.GetBone(2).LocalRotation *= MathEx.FromEuler(28f * charge, 0, 0);
        a.GetBone(3).LocalRotation *= MathEx.FromEuler(40f * charge, 0, 0);
        a.GetBone(4).LocalRotation *= MathEx.FromEuler(22f * charge, 0, 0);
    }

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private static Color Gradient3(Color a, Color b, Color c, float t) =>
        t < 0.5f ? Color.Lerp(a, b, t * 2f) : Color.Lerp(b, c, (t - 0.5f) * 2f);

    private static void SetGroupAlpha(RectTransform rt, float alpha)
    {
        var group = rt.GameObject.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
