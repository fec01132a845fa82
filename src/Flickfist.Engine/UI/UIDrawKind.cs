namespace Flickfist.Engine;

/// <summary>What a <see cref="UIDrawCommand"/> asks the host to draw.</summary>
public enum UIDrawKind
{
    /// <summary>A filled shape (image, caret): <see cref="UIDrawCommand.Shape"/> in <see cref="UIDrawCommand.Rect"/>.</summary>
    Shape,
    /// <summary>One line of text with its top-left at the rectangle's upper-left corner.</summary>
    Text,
}
