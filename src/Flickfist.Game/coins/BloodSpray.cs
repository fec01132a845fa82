using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A pooled blood spray: it bursts once where the pool puts it, then switches itself off when its last
/// drop has landed, so the next strike that borrows it starts it afresh.
/// </summary>
public class BloodSpray : Behaviour
{
    private ParticleSystem _drops = null!;
    private bool _burstDue;

    protected override void Awake() => _drops = GetComponent<ParticleSystem>()!;

    // The pool switches a copy on before it moves it, so the burst waits for this frame's update.
    protected override void OnEnable() => _burstDue = true;

    public override void Update()
    {
        if (_burstDue)
        {
            _burstDue = false;
            _drops.Play();
            return;
        }
        if (!_drops.IsPlaying) GameObject.SetActive(false);
    }
}
