namespace Flickfist.Engine;

/// <summary>The picture a particle is drawn with; the window host makes each one in code.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow.</summary>
    Glow,
    /// <summary>A four-pointed sparkle with a glowing core.</summary>
    Star,
    /// <summary>A thin bright ring.</summary>
    Ring,
    /// <summary>A small rounded square (confetti).</summary>
    Square,
    /// <summary>A streak, brightest in the middle (sparks, drawn stretched along their flight).</summary>
    Spark,
    /// <summary>A round drop of liquid: a solid disc with a crisp edge, darker at its rim and lit at one side.</summary>
    Drop,
}
