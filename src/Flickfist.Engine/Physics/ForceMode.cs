namespace Flickfist.Engine;

public enum ForceMode
{
    /// <summary>Continuous force, applied over one physics step (scaled by the step and the mass).</summary>
    Force,
    /// <summary>Instant change of momentum (scaled by the mass).</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring the mass.</summary>
    VelocityChange,
    /// <summary>Continuous acceleration, ignoring the mass.</summary>
    Acceleration,
}
