using System.Numerics;

namespace Flickfist.Game;

/// <summary>Which screen is up, as a person tells them apart by looking.</summary>
public enum SeenScreen : byte
{
    /// <summary>Nothing to act on: a screen between screens, or no scene.</summary>
    None,

    /// <summary>A testers' panel or the pause menu lies over everything; its button closes or resumes.</summary>
    Covered,
    Menu,
    Match,
    Tutorial,
    Result,
}

/// <summary>The coin's ring as it is drawn, by its shape: nothing, the good ring, the perfect one, the crash one.</summary>
public enum SeenRing : byte
{
    None,
    Good,
    Perfect,
    Crash,
}

/// <summary>A button as it is drawn: where on the screen, in pixels from the bottom-left corner.</summary>
public readonly record struct SeenButton(Vector2 Min, Vector2 Size)
{
    public Vector2 Center => Min + Size * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X < Min.X + Size.X && p.Y >= Min.Y && p.Y < Min.Y + Size.Y;
}

/// <summary>
/// One frame as a player sees it on the screen, and nothing else: the places of the drawn things (each
/// taken from the whole pixel it is drawn at, then read as a place on the table, as a person reads where
/// a coin lies from where it is seen), the coin's ring, the prompt's words, and the button the player
/// would press next. What the game holds but does not draw (the coin's velocity, spin and mass, the
/// grade windows, the match's state, the drag control's trailing marker) has no field here.
/// </summary>
public struct PlayerView
{
    public SeenScreen Screen;

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize;

    /// <summary>
    /// The player plays the far hand, across the table: the places below are seen from its side, turned
    /// half round (its own side near, the coin coming as y falls, its right the screen's left), so a drag
    /// or a lean toward its right goes to the screen's left.
    /// </summary>
    public bool Turned;

    public bool CoinShown;

    /// <summary>The spinning coin's place on the table (x across, y along: the table's z), as drawn.</summary>
    public Vector2 Coin;

    /// <summary>The fingertip's place on the table, as drawn.</summary>
    public Vector2 Fingertip;

    /// <summary>Where the net is drawn across the table, along it (the y of the places above).</summary>
    public float Net;

    public SeenRing Ring;

    /// <summary>
    /// The game draws this player's own prompt and ring. In a duel neither player has them: each reads whose
    /// coin it is from where the coin lies, its drop or its shot from the round's result as it is called
    /// out, and the moment to shoot from the other fist lying on the table.
    /// </summary>
    public bool CuesShown;

    /// <summary>The other hand's fist is drawn put down on the table; this hand's own, likewise.</summary>
    public bool OtherFistDown, OwnFistDown;

    /// <summary>The prompt at the foot of the screen, in the pointer's words, or null while none is shown.</summary>
    public string? Prompt;

    /// <summary>The heads-up display's call to put the fist down is up (in a duel: the round called out as the other's).</summary>
    public bool DropCall;

    /// <summary>The round is called out as this player's (in a duel): its shot comes once the other fist is down.</summary>
    public bool ShotCall;

    /// <summary>The other hand's fist on the screen, in pixels; where it lies while its fist is down for a shot.</summary>
    public Vector2 OtherFist;

    /// <summary>The tutorial's instructions, while the tutorial is up.</summary>
    public string? Instructions;

    /// <summary>The button this player means to press next on the screen that is up, if any.</summary>
    public SeenButton? Button;

    /// <summary>The control the focus ring is drawn round, while one is drawn (a pad or the keys in use).</summary>
    public SeenButton? Focus;
}

/// <summary>
/// What a model's hand does to its device for the next frame. On the mouse: where the pointer is (whole
/// pixels, origin bottom-left) and whether its button is held. On a pad: the left stick (x right, y up,
/// as the pad reports it), A held, and a D-pad press (a unit step, or zero) that moves the focus on a screen.
/// On the keys: the stick's x as the steering key held (-1 left, 1 right, 0 none), the charge key held,
/// and an arrow for the step.
/// </summary>
public struct ModelHand
{
    public Vector2 Pointer;
    public bool Down;
    public Vector2 Stick;
    public Vector2 Step;

    /// <summary>A screen is up: a press confirms the focused button (A, or Enter on the keys) rather than charging.</summary>
    public bool OnScreen;
}
