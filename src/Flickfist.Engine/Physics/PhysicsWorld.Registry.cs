
namespace Flickfist.Engine;

// The body registry: components report that they came, went or changed, and the world is brought
// in line with them.
public static partial class PhysicsWorld
{
    internal static void ColliderChanged(Collider c)
    {
        if (!c.Registered)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
            c.Registered = true;
            Colliders.Add(c);
        }
        Reconcile();
    }

    internal static void BodyChanged(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled) return;
            rb.Registered = true;
            Rigidbodies.Add(rb);
        }
        Reconcile();
    }

    internal static void ColliderGeometryChanged(Collider c)
    {
        if (c.Body == null) return;
        ThrowIfStepping();
        RebuildShape(c);
    }

    internal static void MaterialChanged(Collider c)
    {
        if (c.Body != null) ApplyMaterial(c.Body);
    }

    internal static void BodySettingsChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        ThrowIfStepping();
        ApplySettings(rb.Body);
    }

    /// <summary>
    /// Brings the world in line with the components: a body for every active rigid body, every active
    /// collider's shape on the nearest active rigid body above it or on a static body of its own, and
    /// nothing left of what went inactive or was destroyed.
    /// </summary>
    private static void Reconcile()
    {
        var colliders = Colliders;
        var rigidbodies = Rigidbodies;
        ThrowIfStepping();

        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.Body == null && rb.IsActiveAndEnabled) CreateRigidbodyBody(rb);
        }

        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled)
            {
                Detach(c);
                if (c.IsDestroyed)
                {
                    c.Registered = false;
                    colliders.RemoveAt(i);
                }
                continue;
            }
            var owner = OwnerOf(c);
            if (owner != null)
            {
                if (c.Body != owner.Body)
                {
                    Detach(c);
                    AttachToRigidbody(c, owner.Body!);
                }
            }
            else if (c.Body == null || !c.Body.IsStatic)
            {
                Detach(c);
                CreateStaticBody(c);
            }
        }

        for (var i = rigidbodies.Count - 1; i >= 0; i--)
        {
            var rb = rigidbodies[i];
            if (!rb.IsActiveAndEnabled && rb.Body != null) RemoveRigidbodyBody(rb);
            if (rb.IsDestroyed)
            {
                rb.Registered = false;
                rigidbodies.RemoveAt(i);
            }
        }
    }

    /// <summary>The nearest rigid body at or above the collider that takes part in the world.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }
}
