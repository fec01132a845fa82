using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The screens' colours: deep navy panels, gold for money and the main action, red for hits, green for good
/// news. Every panel that carries text is solid; only the full-screen backdrops let the scene show through.
/// </summary>
internal static class ScreenPalette
{
    public static readonly Color Navy = new(0.07f, 0.10f, 0.22f);
    public static readonly Color NavyDeep = new(0.04f, 0.06f, 0.14f);

    /// <summary>The HUD's small captions, a muted blue-white under the white figures.</summary>
    public static readonly Color HudCaption = new(0.70f, 0.76f, 0.92f);

    /// <summary>A card's lit top edge: its deep navy a tenth of the way to white, solid.</summary>
    public static readonly Color CardRim = new(0.136f, 0.154f, 0.226f);
    public static readonly Color NavyLight = new(0.16f, 0.22f, 0.42f);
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

    /// <summary>The leaderboard's back: a panel's navy.</summary>
    public static readonly Color Board = new(0.07f, 0.10f, 0.22f);

    /// <summary>A simulated player's row on the leaderboard, a shade lighter than the board; the player's own row is gold.</summary>
    public static readonly Color Row = new(0.16f, 0.19f, 0.30f);
    public static readonly Color PlayerRow = new(0.44f, 0.38f, 0.22f);

    /// <summary>A switch that is on: solid black in its white frame; off, the same black at half strength, a grey.</summary>
    public static readonly Color SwitchOn = new(0f, 0f, 0f, 1f);
    public static readonly Color SwitchOff = new(0f, 0f, 0f, 0.5f);

    /// <summary>The outline under the league's and the leaderboard's lettering.</summary>
    public static readonly Color LabelOutline = new(0.03f, 0.04f, 0.10f, 0.85f);

    // The upgrade cards, one colour each; the price sits on a dark pill and the card casts a shadow.
    public static readonly Color Strength = new(0.85f, 0.30f, 0.28f);
    public static readonly Color Accuracy = new(0.25f, 0.55f, 0.95f);
    public static readonly Color Earnings = new(0.30f, 0.75f, 0.40f);
    public static readonly Color PriceBack = new(0.10f, 0.10f, 0.16f);
    public static readonly Color CardShadow = new(0, 0, 0, 0.45f);

    /// <summary>Behind the rank-up panel: the screens darkened, and pressing them blocked.</summary>
    public static readonly Color RankUpDim = new(0, 0, 0, 0.6f);

    /// <summary>The rank-up panel's button lettering, a cool dark on gold.</summary>
    public static readonly Color RankUpInk = new(0.12f, 0.10f, 0.20f);
}
