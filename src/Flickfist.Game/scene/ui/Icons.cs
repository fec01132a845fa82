/*
 * Builds small pictures out of UI images under a parent the caller names. Each icon method creates
 * a square holder of the given size at the parent's middle, then hands that holder to Part once
 * per shape. Part turns fractions into real sizes by reading the holder's size, so the holder must
 * be sized before its first shape is added. Shapes added later are drawn over earlier ones, so the
 * order of the calls is part of each picture. Nothing is kept or returned: the pictures live on as
 * children of the parent.
 */
using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The screens' little pictures, each made of a few shapes sized in fractions of the icon.</summary>
internal static class Icons
{
    /// <summary>A dumbbell: a bar with two plates at each end.</summary>
    internal static void DumbbellIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("DumbbellIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        var iron = new Color(0.22f, 0.24f, 0.30f);
        // The bar spans -0.48 to 0.48. A plate covers 0.19 to 0.35 and its cap 0.35 to 0.45, so
        // the two just touch and 0.03 of the bar shows beyond each cap.
        Part(icon, "Bar", Color.White, ImageShape.Pill, Vector2.Zero, new Vector2(0.96f, 0.12f));
        Part(icon, "PlateL", iron, ImageShape.RoundedRect, new Vector2(-0.27f, 0), new Vector2(0.16f, 0.64f), 0.05f);
        Part(icon, "PlateR", iron, ImageShape.RoundedRect, new Vector2(0.27f, 0), new Vector2(0.16f, 0.64f), 0.05f);
        Part(icon, "CapL", iron, ImageShape.RoundedRect, new Vector2(-0.40f, 0), new Vector2(0.10f, 0.42f), 0.04f);
        Part(icon, "CapR", iron, ImageShape.RoundedRect, new Vector2(0.40f, 0), new Vector2(0.10f, 0.42f), 0.04f);
    }

    /// <summary>A target: rings of red and white round a red bull's-eye.</summary>
    internal static void TargetIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("TargetIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        // Largest first, since each disc covers the middle of the one before. Diameters drop by
        // 0.24, which leaves bands 0.12 wide.
        Part(icon, "Ring0", Color.White, ImageShape.Circle, Vector2.Zero, new Vector2(1f, 1f));
        Part(icon, "Ring1", ScreenPalette.RedEdge, ImageShape.Circle, Vector2.Zero, new Vector2(0.76f, 0.76f));
        Part(icon, "Ring2", Color.White, ImageShape.Circle, Vector2.Zero, new Vector2(0.52f, 0.52f));
        Part(icon, "Eye", ScreenPalette.RedEdge, ImageShape.Circle, Vector2.Zero, new Vector2(0.28f, 0.28f));
    }

    /// <summary>Three gold coins stacked edge on.</summary>
    internal static void CoinStackIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("CoinStackIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        for (var i = 0; i < 3; i++)
        {
            // Coins stack from the bottom up, centred at -0.30, -0.06 and 0.18. The 0.24 step is
            // less than the 0.28 edge height, so each coin overlaps the one below and leaves no
            // gap.
            var y = -0.30f + i * 0.24f;
            Part(icon, "Edge" + i, ScreenPalette.GoldEdge, ImageShape.Pill, new Vector2(0, y - 0.04f), new Vector2(0.9f, 0.28f));
            // The face sits higher than its edge and is thinner, leaving 0.09 of the darker edge
            // showing below it.
            Part(icon, "Face" + i, ScreenPalette.Gold, ImageShape.Pill, new Vector2(0, y + 0.02f), new Vector2(0.9f, 0.22f));
        }
    }

    /// <summary>A small gold trophy cup made of shapes, centred on a point of its parent.</summary>
    internal static void TrophyIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("TrophyIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        // Drawn before the cup, which hides the pill's middle: only 0.15 sticks out on each side
        // as handles.
        Part(icon, "Handles", ScreenPalette.GoldEdge, ImageShape.Pill, new Vector2(0, 0.16f), new Vector2(0.92f, 0.26f));
        Part(icon, "Cup", ScreenPalette.Gold, ImageShape.RoundedRect, new Vector2(0, 0.12f), new Vector2(0.62f, 0.56f), 0.26f);
        // Its top at -0.13 runs 0.03 into the cup, whose bottom is at -0.16, so the pieces join
        // without a seam.
        Part(icon, "Stem", ScreenPalette.GoldEdge, ImageShape.Rect, new Vector2(0, -0.24f), new Vector2(0.14f, 0.22f));
        Part(icon, "Base", ScreenPalette.Gold, ImageShape.RoundedRect, new Vector2(0, -0.38f), new Vector2(0.50f, 0.14f), 0.05f);
    }

    /// <summary>A gold coin with a rim and a dollar sign.</summary>
    internal static void CoinIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("CoinIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Rim", ScreenPalette.GoldEdge, ImageShape.Circle, Vector2.Zero, new Vector2(1f, 1f));
        // Raised by 0.03, so the rim shows 0.07 at the top and 0.13 at the bottom, which gives the
        // coin thickness.
        Part(icon, "Face", ScreenPalette.Gold, ImageShape.Circle, new Vector2(0, 0.03f), new Vector2(0.80f, 0.80f));
        var sign = UiText("Sign", icon, "$", size * 0.56f, ScreenPalette.GoldEdge);
        // UiText gives every label a dark outline; this turns it off for the sign.
        sign.Effect = TextEffect.None;
        sign.RectTransform.Stretch();
    }

    /// <summary>A head and shoulders: a player's picture.</summary>
    internal static void PersonIcon(RectTransform parent, Vector2 centre, float size, Color colour)
    {
        var icon = RectTransform.Create("PersonIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Head", colour, ImageShape.Circle, new Vector2(0, 0.17f), new Vector2(0.42f, 0.42f));
        // The shoulders end at -0.10 and the head starts at -0.04; that gap alone separates two
        // shapes of one colour.
        Part(icon, "Shoulders", colour, ImageShape.Pill, new Vector2(0, -0.30f), new Vector2(0.80f, 0.40f));
    }

    /// <summary>Three bars: the settings button's mark.</summary>
    internal static void MenuBars(RectTransform parent, float size)
    {
        var icon = RectTransform.Create("Bars", parent).Place(Middle(), Vector2.Zero, new Vector2(size, size));
        for (var i = 0; i < 3; i++)
            Part(icon, "Bar" + i, Color.White, ImageShape.Pill, new Vector2(0, 0.32f - i * 0.32f), new Vector2(1f, 0.17f));
    }

    /// <summary>One shape of an icon, placed and sized in fractions of the icon.</summary>
    internal static void Part(RectTransform icon, string name, Color colour, ImageShape shape, Vector2 offset, Vector2 size, float radius = 0)
    {
        // Read once, when the shape is made: resizing the icon afterwards does not rescale its
        // shapes.
        var s = icon.SizeDelta;
        var image = UiImage(name, icon, colour, shape);
        // Presses pass through the picture to whatever holds it, such as a button.
        image.RaycastTarget = false;
        // The radius is a fraction of the icon's width, not of the shape's own: 0.05 in a 100-wide
        // icon gives 5.
        image.CornerRadius = radius * s.X;
        image.RectTransform.Place(Middle(), offset * s, size * s);
    }
}
