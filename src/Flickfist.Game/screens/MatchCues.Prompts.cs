using Flickfist.Engine;

namespace Flickfist.Game;

// The one prompt saying what to do now: its words for each device, where it stands, and which one a moment asks for.
public partial class MatchCues
{
    // The prompts, in the words of the action.
    public const string ServeOutOfReach = "DRAG BACK TO THE COIN";
    public const string HoldToCharge = "HOLD TO CHARGE";
    public const string ReleaseOnGold = "RELEASE WHEN IT GLOWS GOLD";
    public const string ReleaseNow = "RELEASE!";
    public const string MeetTheCoin = "DRAG TO MEET THE COIN";
    public const string HoldToStrike = "HOLD TO CHARGE, RELEASE TO STRIKE";
    public const string Brace = "BRACE YOURSELF!";

    /// <summary>
    /// Each prompt as the pointer, the keyboard and a pad player are told it: the keyboard's and the
    /// pad's name the key or the button (the one that charges, the ones that steer).
    /// </summary>
    internal static readonly (string Pointer, string Keyboard, string Pad)[] Worded =
    [
        (ServeOutOfReach, "ARROWS BACK TO THE COIN", "STICK BACK TO THE COIN"),
        (HoldToCharge, "HOLD SPACE TO CHARGE", "HOLD A TO CHARGE"),
        (ReleaseOnGold, "RELEASE SPACE WHEN IT GLOWS GOLD", "RELEASE A WHEN IT GLOWS GOLD"),
        (ReleaseNow, "RELEASE SPACE!", "RELEASE A!"),
        (MeetTheCoin, "ARROWS TO MEET THE COIN", "STICK TO MEET THE COIN"),
        (HoldToStrike, "HOLD SPACE TO CHARGE, RELEASE TO STRIKE", "HOLD A TO CHARGE, RELEASE TO STRIKE"),
    ];

    /// <summary>
    /// The prompts that tell a hold and a release, as a player charging by toggle is told them: a press to
    /// start, the same again to let go.
    /// </summary>
    internal static readonly (string Hold, string Pointer, string Keyboard, string Pad)[] ToggleWorded =
    [
        (HoldToCharge, "TAP TO CHARGE", "PRESS SPACE TO CHARGE", "PRESS A TO CHARGE"),
        (ReleaseOnGold, "TAP AGAIN WHEN IT GLOWS GOLD", "SPACE AGAIN WHEN IT GLOWS GOLD", "A AGAIN WHEN IT GLOWS GOLD"),
        (ReleaseNow, "TAP AGAIN!", "SPACE AGAIN!", "A AGAIN!"),
        (HoldToStrike, "TAP TO CHARGE, AGAIN TO STRIKE", "SPACE TO CHARGE, AGAIN TO STRIKE", "A TO CHARGE, AGAIN TO STRIKE"),
    ];

    /// <summary>A prompt in the words of <paramref name="device"/>, and of charging by toggle when <paramref name="toggle"/>.</summary>
    internal static string InWordsOf(string prompt, InputDevice device, bool toggle)
    {
        if (toggle)
            foreach (var (hold, pointer, keyboard, pad) in ToggleWorded)
                if (ReferenceEquals(hold, prompt) || hold == prompt)
                    return device switch { InputDevice.Keyboard => keyboard, InputDevice.Gamepad => pad, _ => pointer };
        return InWordsOf(prompt, device);
    }

    /// <summary>A prompt (one of the pointer's words above) in the words of <paramref name="device"/>.</summary>
    internal static string InWordsOf(string prompt, InputDevice device)
    {
        if (device == InputDevice.Pointer) return prompt;
        foreach (var (pointer, keyboard, pad) in Worded)
            if (ReferenceEquals(pointer, prompt) || pointer == prompt) return device == InputDevice.Keyboard ? keyboard : pad;
        return prompt;
    }

    /// <summary>The prompt's height above the screen's foot, reference pixels: in a rally, and in the player's attack.</summary>
    internal const float PromptY = 150f;

    /// <summary>How far the attack's prompt stands above the shot's meter, reference pixels.</summary>
    private const float AttackPromptAbove = 120f;

    // One prompt: what to do now.
    private void ShowPrompt(GameMgr gm, States state, bool inMatch, bool held)
    {
        var prompt = inMatch && !TutorialMgr.ActivateTutorial ? PromptFor(gm, state, held) : null;
        if (prompt != null)
        {
            // The attack's thumb, coin and meter fill the foot of the screen: its prompt stands over them.
            var rt = Prompt.RectTransform;
            var y = state == States.DamageEnemy ? MathF.Max(PromptY, ToCanvas(_player!.ThumbHandle.Position).Y + ShotMeterAbove + AttackPromptAbove) : PromptY;
            if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
            PlacePromptAcross(rt);
            var shown = InWordsOf(prompt, Input.LastDevice, UserSettings.Current.ToggleCharge);
            if (!ReferenceEquals(Prompt.Value, shown))
            {
                Prompt.Value = shown;
                FitText.Now(Prompt.Transform);
            }
            Prompt.Color = prompt == ServeOutOfReach ? ScreenPalette.Red : prompt == ReleaseNow ? ScreenPalette.Gold : Color.White;
        }
        if (Prompt.GameObject.ActiveSelf != (prompt != null)) Prompt.GameObject.SetActive(prompt != null);
    }

    /// <summary>The prompt for this moment of the match, or none while the HUD's own prompt speaks or nothing waits on the player.</summary>
    internal string? PromptFor(GameMgr gm, States state, bool held)
    {
        // A duel's prompts name each player's own device, and stand at each player's end (DuelPrompts).
        if (gm.Duel != null) return null;
        if (gm.Transitioning || UIMgr.Instance?.GameUI?.TapToDropText?.ActiveSelf == true) return null;
        switch (state)
        {
            case States.PlayerFlick:
                if (!gm.CoinMoving && GuideGrade == FlickGrade.OutOfReach) return ServeOutOfReach;
                // A coin on its way out after the player's own flick waits on nothing.
                if (gm.CoinMoving && gm.SpinCoin.Rb.Velocity.Z > 0f) return null;
                if (!held) return HoldToCharge;
                return GuideGrade == FlickGrade.Perfect ? ReleaseNow : ReleaseOnGold;
            case States.EnemyFlick:
                return gm.CoinMoving ? MeetTheCoin : null;
            case States.DamageEnemy:
                // "You won the round!" stands where this prompt would: the prompt follows it.
                return _player!.Shot || UIMgr.Instance?.GameUI?.NotificationText.GameObject.ActiveSelf == true ? null : HoldToStrike;
            case States.DamagePlayer:
                return _enemy!.IncreaseTension ? Brace : null;
            default:
                return null;
        }
    }
}
