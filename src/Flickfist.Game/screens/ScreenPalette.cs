using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The screens' colours: deep navy panels, gold for money and the main action, red for hits, green for good news.</summary>
internal static class ScreenPalette
{
    public static readonly Color Navy = new(0.07f, 0.10f, 0.22f, 0.86f);
    public static readonly Color NavyDeep = new(0.04f, 0.06f, 0.14f, 0.94f);
    public static readonly Color NavyLight = new(0.16f, 0.22f, 0.42f, 0.9f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.7f);

    public static readonly Color Gold = new(1.00f, 0.80f, 0.22f);
    public static readonly Color GoldEdge = new(0.70f, 0.46f, 0.06f);
    public static readonly Color Red = new(0.96f, 0.26f, 0.24f);
    public static readonly Color RedEdge = new(0.62f, 0.10f, 0.10f);
    public static readonly Color Green = new(0.36f, 0.90f, 0.46f);
    public static readonly Color GreenEdge = new(0.12f, 0.52f, 0.22f);
    public static readonly Color Blue = new(0.30f, 0.58f, 1.00f);
    public static readonly Color BlueEdge = new(0.12f, 0.28f, 0.62f);

    /// <summary>Text on gold: a dark ink, since white on gold does not read.</summary>
    public static readonly Color Ink = new(0.16f, 0.10f, 0.04f);

    /// <summary>The outline under white text over the 3D scene.</summary>
    public static readonly Color Outline = new(0.02f, 0.03f, 0.09f, 0.9f);

    public static readonly Color MarkerEmpty = new(0.10f, 0.12f, 0.22f, 0.85f);
}
