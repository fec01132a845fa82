using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Flickfist.Engine;

/// <summary>A scripted component: the frame loop calls it every frame, every physics step and on contacts.</summary>
// The loop asks each behaviour's type which of the passes it overrides; a trimmed or ahead-of-time build
// keeps those public methods for every type derived from this one, so the answer is the same there.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    internal bool Started;

    /// <summary>Runs the sequence at once up to its first wait; the engine resumes it between frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => CoroutineScheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) CoroutineScheduler.Stop(routine);
    }

    public void StopAllCoroutines() => CoroutineScheduler.StopAll(this);

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnParticleCollision(GameObject other) { }

    // A sequence on a deactivated or destroyed object stops; a merely disabled behaviour keeps its sequences.
    internal override void EngineDeactivated() => CoroutineScheduler.StopAll(this);
    internal override void EngineDestroyed() => CoroutineScheduler.StopAll(this);
}
