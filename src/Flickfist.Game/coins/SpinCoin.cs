using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The coin the hands flick across the table. It hands the turn to the side whose half it is in, bends
/// its path with its spin, and crashes when it reaches a wall.
/// </summary>
public class SpinCoin : Behaviour
{
    public Rigidbody Rb = null!;
    private Collider Collider = null!;
    public bool Crashed;
    public float CurveForce;

    // The coin's trigger volume and its solid collider can both enter the same wall trigger in one frame.
    private Collider? _lastWallTrigger;
    private long _lastWallTriggerFrame = -1;

    // The speed going into the latest physics step: by the time a wall reports, the step has already stopped the coin.
    private float _speedIntoStep;

    /// <summary>The coin's own solid collider, whose bounds a flick is graded against.</summary>
    public Collider OwnCollider => Collider ??= FindSolidCollider();

    public override void Start()
    {
        Collider = FindSolidCollider();
    }

    // The trigger volume shares the coin's centre, but the solid shape is the coin itself.
    private Collider FindSolidCollider()
    {
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders, true);
        foreach (var c in _colliders)
            if (!c.IsTrigger) return c;
        return _colliders[0];
    }

    private readonly List<Collider> _colliders = new(2);

    public override void Update()
    {
        var gm = GameMgr.Instance!;
        var z = Transform.Position.Z;
        var stage = gm.CurrentStage;
        if (z < GameScene.NetZ && stage == States.EnemyFlick) gm.ChangeState(States.PlayerFlick);
        else if (z >= GameScene.NetZ && stage == States.PlayerFlick) gm.ChangeState(States.EnemyFlick);

        // Once a rendered frame, as the curve has always been; a frame without game time has no step to take it.
        if (!Time.Stopped) Rb.AddForce(CurveAt(Rb.Velocity), ForceMode.Force);
    }

    /// <summary>The sideways push of the coin's spin on it moving at <paramref name="velocity"/>: what bends its path.</summary>
    public Vector3 CurveAt(Vector3 velocity) => CurveForce * Vector3.Cross(velocity, Rb.AngularVelocity);

    /// <summary>The acceleration <see cref="CurveAt"/> gives the coin, for predicting where it will go.</summary>
    public Vector3 CurveAccelerationAt(Vector3 velocity) => CurveAt(velocity) / MathF.Max(Rb.Mass, 1e-3f);

    public override void FixedUpdate() => _speedIntoStep = Rb.Velocity.Length();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Transform.CompareTag(Tags.Walls)) return;
        if (other == _lastWallTrigger && Time.FrameCount == _lastWallTriggerFrame) return;
        _lastWallTrigger = other;
        _lastWallTriggerFrame = Time.FrameCount;
        if (!Crashed) GameAudio.WallClink(Transform.Position, _speedIntoStep);

        if (TutorialMgr.ActivateTutorial)
        {
            // In the tutorial the coin leaves the table instead of losing the exchange.
            Rb.Constraints = RigidbodyConstraints.None;
            var tutorial = TutorialMgr.Instance;
            if (tutorial != null && tutorial.Step == 3) tutorial.IncreaseFlicks();
            return;
        }
        Crash();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform.CompareTag(Tags.Ground)) GameAudio.TableClink(collision.Point, MathF.Abs(collision.RelativeVelocity.Y));
        if (!collision.Transform.CompareTag(Tags.Walls)) return;
        if (!Crashed) GameAudio.WallClink(collision.Point, _speedIntoStep);
        Crash();
    }

    /// <summary>Ends the exchange as a loss for the side whose turn it is; once per round.</summary>
    public void Crash()
    {
        if (Crashed) return;
        Crashed = true;
        GameAudio.CoinCrash(Transform.Position);
        Rb.Constraints = RigidbodyConstraints.None;
        Rb.MaxAngularVelocity = 25f;
        Rb.AngularVelocity = new Vector3(0, 25f, 0);

        if (TutorialMgr.ActivateTutorial)
        {
            var tutorial = TutorialMgr.Instance;
            if (tutorial != null) StartCoroutine(tutorial.BadFlick());
            return;
        }
        var gm = GameMgr.Instance!;
        gm.ChangeState(gm.CurrentStage == States.EnemyFlick ? States.EnemyDrop : States.PlayerDrop);
    }
}
