using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Base of both hands: what the match controller and the screens read about a combatant, the references
/// into the hand's rig, the two power counters, and the operations that put the arm into its states.
/// </summary>
public class PlayerController : Behaviour
{
    public string Name = "";
    public float Damage;
    public int Hits;

    /// <summary>The arm's animator: "Idle", "Flick", "PreAttack", "Drop", "Attack".</summary>
    public Animator LeftArm = null!;

    /// <summary>The target the human steers across the table; the hand hangs from it while flicking.</summary>
    protected internal Transform ArmHandle = null!;

    /// <summary>The thumb's target; the attack coin rests on it in an attack round.</summary>
    public Transform ThumbHandle = null!;

    public ThumbIK ThumbIK = null!;

    /// <summary>On the striking face of the fist, on an object tagged "Dorvels"; on only while the fist is down.</summary>
    public Collider DorvelCollider = null!;

    protected internal Transform Wrist = null!;

    /// <summary>Told how each of this hand's flicks went, the moment it is judged (the screens show it at the hand).</summary>
    internal Action<FlickGrade>? Graded;

    public float FlickPower;
    protected internal float FlickPowerIncrease;
    public float DamagePower;
    protected internal bool Shot;

    // ----- rig (scene data): the bone that carries the hand, and how it follows the arm handle -----

    /// <summary>The rig's top bone; in the flicking states it follows the arm handle, otherwise the root.</summary>
    internal Transform? ArmBone;

    /// <summary>Seconds the hand takes to move between following the handle and resting on the root.</summary>
    internal float FollowBlendSeconds = 0.2f;

    /// <summary>The thumb handle's place before any shot; while aiming the hand draws back with the handle.</summary>
    internal Vector3 ThumbRest;

    private float _follow;
    private float _drawBack;

    public override void Start()
    {
        FlickPower = 1f;
        DorvelCollider.Enabled = false;
    }

    public override void Update()
    {
    }

    /// <summary>Plays the flick; the push on the coin is the match controller's.</summary>
    protected void FlickCoin() => LeftArm.Play("Flick");

    protected virtual void DropDorvels()
    {
        DorvelCollider.Enabled = true;
        LeftArm.Play("Drop");
        GameAudio.FistThud(DorvelCollider.Transform.Position);
    }

    public virtual void PreAttack() => LeftArm.Play("PreAttack");

    public virtual void ResetHand()
    {
        DorvelCollider.Enabled = false;
        Shot = false;
        LeftArm.Play("Idle");
        FlickPower = 1f;
        DamagePower = 0f;
    }

    public void PlayImpactBlood(Vector3 pos)
    {
        if (!SdkMgr.BloodEnabled) return;
        ObjectPooler.Instance?.SpawnFromPool("ImpactBlood", pos, Transform.Rotation);
    }

    /// <summary>
    /// While flicking the hand hangs from the arm handle; in the attack poses it rests on the root, so a
    /// fist that goes down always lines up with the other side's thumb, wherever steering left the handle.
    /// </summary>
    public override void LateUpdate()
    {
        if (ArmBone == null || ArmHandle == null) return;
        var state = LeftArm.CurrentState;
        var follows = LeftArm.Enabled && (state == "Idle" || state == "Flick" || state.Length == 0);
        var step = FollowBlendSeconds <= 0 ? 1f : Time.DeltaTime / FollowBlendSeconds;
        _follow = follows ? MathF.Min(1f, _follow + step) : MathF.Max(0f, _follow - step);
        var w = Easing.Evaluate(Ease.InOutQuad, _follow);
        // Aiming pulls the thumb handle back; the whole hand goes with it, so the thumb stays on the coin.
        var pull = ThumbIK.Enabled ? ThumbHandle.LocalPosition.Z - ThumbRest.Z : 0f;
        _drawBack = MathEx.Lerp(_drawBack, pull, Time.DeltaTime * 25f);
        ArmBone.LocalPosition = ArmHandle.LocalPosition * w + new Vector3(0, 0, _drawBack) + PoseOffset();
    }

    /// <summary>A shift of the drawn hand that the pose alone does not give (the bot's wind-up); none by default.</summary>
    protected virtual Vector3 PoseOffset() => Vector3.Zero;

    /// <summary>Follow weight now (1 = the hand hangs from the arm handle).</summary>
    internal float FollowWeight => _follow;

    /// <summary>Jumps the follow to its end state (scene set-up).</summary>
    internal void SnapFollow(bool follows) => _follow = follows ? 1f : 0f;
}
