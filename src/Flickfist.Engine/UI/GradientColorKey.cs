namespace Flickfist.Engine;

/// <summary>One colour of a gradient at a position between 0 and 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
