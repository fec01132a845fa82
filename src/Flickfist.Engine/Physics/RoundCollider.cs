namespace Flickfist.Engine;

/// <summary>
/// A round shape standing along its local y axis, sized by a radius and a height: what the cylinder and
/// the capsule have in common. Both are in the collider's local units (metres before the transform's
/// scale); the radius takes the larger of the x and z scales, the height the y scale.
/// </summary>
public abstract class RoundCollider : Collider
{
    private float _radius = 0.5f;
    private float _height;

    private protected RoundCollider(float height) => _height = height;

    /// <summary>The radius round the y axis; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    /// <summary>The length along the y axis, end to end; the default is the shape's own.</summary>
    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    public override Bounds Bounds => ComputeBounds();
}
