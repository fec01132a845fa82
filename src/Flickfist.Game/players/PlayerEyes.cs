using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Builds what a player sees of this frame from what the screen draws: which screen is up, where the
/// coin, the fingertip and the bot's fist are drawn (to the whole pixel), the coin's ring, the prompt and
/// the button the player means to press. It reads the drawn objects only, never the match's state or a
/// body's physics, so a model fed from here knows what a person at the screen knows.
/// </summary>
public static class PlayerEyes
{
    // The things on the table stand at these heights over it: a point on the screen is read back to the
    // table at the height the thing is drawn at, as a person sees a coin lying on the table.
    private const float CoinHeight = GameScene.TableTop + GameScene.CoinThickness * 0.5f;

    /// <summary>What a duel calls out when a hand's player has won the exchange: the other must put its fist down.</summary>
    private const string NearWinsTheRound = "PLAYER 1 WINS THE ROUND";

    private const string FarWinsTheRound = "PLAYER 2 WINS THE ROUND";

    /// <param name="farEnd">Whose eyes: the near hand's player (the camera's end), or the far hand's across the table.</param>
    /// <param name="partner">On the duel's screen, the device player 1 means player 2 to have; null for a player who does not mean to duel.</param>
    public static PlayerView Look(ShopStrategy shop, bool farEnd = false, HandDevice? partner = null)
    {
        var view = new PlayerView { ScreenSize = new Vector2(Screen.Width, Screen.Height), Turned = farEnd, Net = GameScene.NetZ };
        var gm = GameMgr.Instance;
        if (Screen.Width <= 0 || Screen.Height <= 0 || gm == null || gm.IsDestroyed || (farEnd ? gm.Enemy : gm.Player) is not Player player) return view;
        if (farEnd) view.Net = Turned(new Vector2(0, GameScene.NetZ)).Y;
        if (FocusNavigator.ShowFocus) view.Focus = Seen(FocusNavigator.Focused);
        if (farEnd && !InPlay())
        {
            // The screens between duels are player 1's to press; player 2 waits for the table.
            view.Screen = SeenScreen.None;
            return view;
        }

        if (Autoplayer.CoveringPanelClose() is { } close)
        {
            view.Screen = SeenScreen.Covered;
            view.Button = Seen(close);
            return view;
        }
        if (GamePause.IsPaused)
        {
            view.Screen = SeenScreen.Covered;
            if (Application.IsFocused) view.Button = Seen(GameScene.Last.Pause.ResumeButton);
            return view;
        }
        var ui = UIMgr.Instance;
        if (Autoplayer.DuelScreenUp())
        {
            // Who plays what: a seat's button until it names the device meant, then START. A player who
            // came for the career and opened the screen with a tap that missed a card goes back to the menu:
            // pressing on toward START would wait there for a controller nobody has.
            var duel = GameScene.Last.Duel;
            view.Screen = SeenScreen.Menu;
            if (partner is not { } meant)
            {
                view.Button = Seen(duel.BackButton);
                return view;
            }
            view.Button = Seen(!Names(duel.Screen.FarDevice.Value, meant) ? duel.FarButton
                : !Names(duel.Screen.NearDevice.Value, HandDevice.Pointer) ? duel.NearButton : duel.StartButton);
            return view;
        }
        if (ui?.EndUI?.Panel is { } end && end.GameObject.ActiveInHierarchy)
        {
            // A duel's card offers a rematch where a match's has its continue.
            view.Screen = SeenScreen.Result;
            view.Button = Seen(ui.EndUI.ContinueButton) ?? Seen(ui.EndUI.RematchButton);
            return view;
        }
        if (ui?.MenuUI?.Panel is { } menu && menu.GameObject.ActiveInHierarchy)
        {
            view.Screen = SeenScreen.Menu;
            view.Button = NextMenuButton(shop);
            return view;
        }

        var tutorial = TutorialMgr.Instance;
        if (tutorial != null && !tutorial.IsDestroyed && tutorial.Panel.ActiveInHierarchy)
        {
            view.Screen = SeenScreen.Tutorial;
            view.Instructions = tutorial.InstructionsText.Value;
        }
        else if (ui?.GameUI?.Panel is { } hud && hud.GameObject.ActiveInHierarchy)
        {
            view.Screen = SeenScreen.Match;
        }
        else
        {
            return view;
        }

        var coin = gm.SpinCoin;
        view.CoinShown = coin.GameObject.ActiveInHierarchy;
        if (view.CoinShown) view.Coin = Seen(OnTable(coin.Transform.Position, CoinHeight), farEnd);
        var tip = player.HitSpot.Transform.Position;
        view.Fingertip = Seen(OnTable(tip, tip.Y), farEnd);
        var other = farEnd ? gm.Player : gm.Enemy;
        view.OtherFist = Pixel(other.DorvelCollider.Transform.Position);
        view.OtherFistDown = other.LeftArm.CurrentState == "Drop";
        view.OwnFistDown = player.LeftArm.CurrentState == "Drop";
        if (other is Player)
        {
            // A duel draws neither player a prompt or a ring of their own: each reads the round's result as
            // it is called out, the same for both, so neither model is told more than the other.
            var note = ui?.GameUI?.NotificationText;
            var called = note != null && note.GameObject.ActiveInHierarchy && note.Color.A >= 0.3f ? note.Value : null;
            view.DropCall = called == (farEnd ? NearWinsTheRound : FarWinsTheRound);
            view.ShotCall = called == (farEnd ? FarWinsTheRound : NearWinsTheRound);
            return view;
        }
        var cues = GameScene.Last.Cues;
        view.CuesShown = true;
        view.Ring = RingOf(cues);
        view.Prompt = cues.Prompt.GameObject.ActiveInHierarchy ? InPointerWords(cues.Prompt.Value) : null;
        view.DropCall = ui?.GameUI?.TapToDropText?.ActiveInHierarchy == true;
        return view;
    }

    private static bool Names(string shown, HandDevice device) => string.Equals(shown, HandControls.Name(device), StringComparison.OrdinalIgnoreCase);

    /// <summary>The table is in play: no panel, pause, result or menu over it.</summary>
    private static bool InPlay()
    {
        var ui = UIMgr.Instance;
        return Autoplayer.CoveringPanelClose() == null && !GamePause.IsPaused && !Autoplayer.DuelScreenUp() && ui?.EndUI?.Panel is not { GameObject.ActiveInHierarchy: true }
            && ui?.MenuUI?.Panel is not { GameObject.ActiveInHierarchy: true } && ui?.GameUI?.Panel is { GameObject.ActiveInHierarchy: true };
    }

    // A prompt means the same in the keyboard's or the pad's words (a key pressed once, Escape say,
    // words it so): the player reads what it asks for.
    private static string InPointerWords(string shown)
    {
        foreach (var (pointer, keyboard, pad) in MatchCues.Worded)
            if (shown == keyboard || shown == pad) return pointer;
        return shown;
    }

    // The ring is told by its shape (as a colour-blind player tells it), once it is bright enough to see.
    private static SeenRing RingOf(MatchCues cues)
    {
        var guide = cues.CoinGuide;
        if (!guide.GameObject.ActiveInHierarchy || guide.Color.A < 0.3f) return SeenRing.None;
        var t = guide.Texture;
        if (ReferenceEquals(t, cues.PerfectRing)) return SeenRing.Perfect;
        if (ReferenceEquals(t, cues.CrashRing)) return SeenRing.Crash;
        return ReferenceEquals(t, cues.GoodRing) ? SeenRing.Good : SeenRing.None;
    }

    private static SeenButton? Seen(Selectable? b)
    {
        if (b == null || b.IsDestroyed || !b.GameObject.ActiveInHierarchy || !b.IsInteractable()) return null;
        var r = b.RectTransform.ScreenRect;
        return new SeenButton(r.Min, r.Size);
    }

    private static SeenButton? NextMenuButton(ShopStrategy shop)
    {
        var rankUp = RankMgr.Instance?.NewPanel;
        if (rankUp != null && rankUp.ActiveInHierarchy)
            return Seen(rankUp.Transform.FindDeep("CloseButton")?.GameObject.GetComponent<Button>());
        if (shop.Pick() is { } upgrade) return Seen(upgrade.Button);
        return Seen(UIMgr.Instance?.MenuUI?.StartButton);
    }

    /// <summary>A place on the table as the player at that end reads it: the far end's turned half round.</summary>
    private static Vector2 Seen(Vector2 onTable, bool farEnd) => farEnd ? Turned(onTable) : onTable;

    // The far hand is the near hand turned half round (TableLayout.FarOf): its player reads the table so.
    private static Vector2 Turned(Vector2 p) => new(-p.X, 2f * TableLayout.EndsMeetZ - p.Y);

    /// <summary>The pixel a world point is drawn in (its centre), origin bottom-left, y up.</summary>
    internal static Vector2 Pixel(Vector3 world)
    {
        var ndc = MatchCues.Project(world);
        var p = new Vector2((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height);
        return new Vector2(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);
    }

    /// <summary>Where on the table a point is seen: its drawn pixel, read back along the sight line to its height.</summary>
    internal static Vector2 OnTable(Vector3 world, float height)
    {
        var cam = Camera.Main;
        if (cam == null) return new Vector2(world.X, world.Z);
        var px = Pixel(world);
        var ndc = new Vector2(px.X / Screen.Width * 2f - 1f, px.Y / Screen.Height * 2f - 1f);
        var f = 1f / MathF.Tan(cam.FieldOfView * (MathF.PI / 180f) * 0.5f);
        var local = new Vector3(ndc.X * Screen.Aspect / f, ndc.Y / f, 1f);
        var dir = Vector3.Transform(local, Quaternion.Normalize(cam.Transform.Rotation));
        var eye = cam.ViewPosition;
        if (MathF.Abs(dir.Y) < 1e-6f) return new Vector2(world.X, world.Z);
        var t = (height - eye.Y) / dir.Y;
        var hit = eye + dir * t;
        return new Vector2(hit.X, hit.Z);
    }
}
