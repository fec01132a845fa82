namespace Flickfist.Engine;

/// <summary>Fades of UI: a canvas group's alpha, or the colour alpha of a text or an image.</summary>
public static class UITweenExtensions
{
    /// <summary>Tweens the group's alpha; ends silently if the group is destroyed.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        new Tween.FloatTween(group.Alpha, to, a => group.Alpha = a, group).Init().RegisterInternal(duration);

    /// <summary>Tweens the alpha of the graphic's colour (its RGB stays); ends silently if the graphic is destroyed.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        new Tween.FloatTween(graphic.Alpha, to, a => graphic.Alpha = a, graphic).Init().RegisterInternal(duration);

    /// <summary>Tweens the graphic's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        new Tween.ColorTween(graphic.Color, to, c => graphic.Color = c, graphic).Init().RegisterInternal(duration);
}
