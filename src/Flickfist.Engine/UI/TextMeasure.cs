namespace Flickfist.Engine;

/// <summary>Width of a string drawn at a font size, in the same units as the size.</summary>
public delegate float TextMeasure(string text, float fontSize, bool bold);
