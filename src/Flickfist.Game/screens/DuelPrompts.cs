using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A duel's two prompts, each at its player's end of the screen in the words of that player's device:
/// player 1's at the foot, player 2's at the top, turned to face player 2 across the table. Off in the
/// one-player game, whose prompt is the match cues'.
/// </summary>
public class DuelPrompts : Behaviour
{
    // ----- scene data -----
    internal Text NearPrompt = null!, FarPrompt = null!;

    // Serve, meet the coin, drop the fist, shoot: each player's words, made once, for holding and for
    // charging by toggle (Settings, which may change under the pause menu).
    private string[] _nearWords = [], _farWords = [], _nearToggled = [], _farToggled = [];

    public override void Start()
    {
        var duel = GameMgr.Instance?.Duel;
        if (duel == null)
        {
            Enabled = false;
            return;
        }
        _nearWords = WordsFor(duel.NearDevice, toggle: false);
        _farWords = WordsFor(duel.FarDevice, toggle: false);
        _nearToggled = WordsFor(duel.NearDevice, toggle: true);
        _farToggled = WordsFor(duel.FarDevice, toggle: true);
    }

    /// <summary>
    /// The four prompts in the words of a device, held or by toggle, as the screens' table has them (so each
    /// is translated): the game's own where the device is the one-player game's (the pointer, a controller).
    /// </summary>
    internal static string[] WordsFor(HandDevice device, bool toggle) => (device, toggle) switch
    {
        (HandDevice.Pointer, false) => [MatchCues.HoldToCharge, MatchCues.MeetTheCoin, "TAP TO DROP YOUR FIST!", MatchCues.HoldToStrike],
        (HandDevice.Pointer, true) => ["TAP TO CHARGE", MatchCues.MeetTheCoin, "TAP TO DROP YOUR FIST!", "TAP TO CHARGE, AGAIN TO STRIKE"],
        (HandDevice.LeftKeys, false) => ["HOLD W TO CHARGE", "A / D TO MEET THE COIN", "PRESS W TO DROP YOUR FIST!", "HOLD W TO CHARGE, RELEASE TO STRIKE"],
        (HandDevice.LeftKeys, true) => ["PRESS W TO CHARGE", "A / D TO MEET THE COIN", "PRESS W TO DROP YOUR FIST!", "W TO CHARGE, AGAIN TO STRIKE"],
        (HandDevice.RightKeys, false) => ["HOLD UP TO CHARGE", "ARROWS TO MEET THE COIN", "PRESS UP TO DROP YOUR FIST!", "HOLD UP TO CHARGE, RELEASE TO STRIKE"],
        (HandDevice.RightKeys, true) => ["PRESS UP TO CHARGE", "ARROWS TO MEET THE COIN", "PRESS UP TO DROP YOUR FIST!", "UP TO CHARGE, AGAIN TO STRIKE"],
        (_, false) => ["HOLD A TO CHARGE", "STICK TO MEET THE COIN", "PRESS A TO DROP YOUR FIST!", "HOLD A TO CHARGE, RELEASE TO STRIKE"],
        (_, true) => ["PRESS A TO CHARGE", "STICK TO MEET THE COIN", "PRESS A TO DROP YOUR FIST!", "A TO CHARGE, AGAIN TO STRIKE"],
    };

    public override void LateUpdate()
    {
        var gm = GameMgr.Instance;
        if (gm == null) return;
        var toggle = UserSettings.Current.ToggleCharge;
        Say(NearPrompt, PromptFor(gm, (Player)gm.Player, toggle ? _nearToggled : _nearWords));
        Say(FarPrompt, PromptFor(gm, (Player)gm.Enemy, toggle ? _farToggled : _farWords));
    }

    /// <summary>What the hand's player is to do now, or null while nothing waits on them.</summary>
    internal static string? PromptFor(GameMgr gm, Player hand, string[] words)
    {
        if (gm.MatchEnded || gm.Transitioning || GamePause.IsPaused) return null;
        var state = gm.CurrentStage;
        if (state == hand.FlickState)
        {
            if (!gm.CoinMoving) return words[0];
            // Coming this hand's way: towards the near end for the near hand, the far end for the far one.
            var towards = gm.SpinCoin.Rb.Velocity.Z * (hand.End == TableEnd.Far ? 1f : -1f);
            return towards > 0f ? words[1] : null;
        }
        if (state == hand.DropState) return words[2];
        if (state == hand.ShootState && !hand.Shot) return words[3];
        return null;
    }

    private static void Say(Text text, string? prompt)
    {
        var on = prompt != null;
        if (on && !ReferenceEquals(text.Value, prompt)) text.Value = prompt!;
        if (text.GameObject.ActiveSelf != on) text.GameObject.SetActive(on);
    }
}
