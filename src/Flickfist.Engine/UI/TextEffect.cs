namespace Flickfist.Engine;

/// <summary>What the host draws under a text's glyphs so it reads over the 3D scene.</summary>
public enum TextEffect
{
    None,
    /// <summary>The glyphs drawn in the effect colour around the text, <see cref="Text.EffectDistance"/> away in every direction.</summary>
    Outline,
    /// <summary>One copy in the effect colour offset by <see cref="Text.EffectDistance"/> (x right, y up).</summary>
    Shadow,
}
