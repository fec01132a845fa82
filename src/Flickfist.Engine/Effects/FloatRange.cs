namespace Flickfist.Engine;

/// <summary>Inclusive range a particle's start value is drawn from.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
}
