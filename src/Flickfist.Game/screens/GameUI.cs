using System.Collections;
using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The heads-up display of a match: the clock, both names, each hand's damage counting up in a colour
/// that deepens with it, the hit markers, the centred notifications and the tap-to-drop prompt. It decides
/// nothing; the match controller and the human's hand tell it what to show.
/// </summary>
public class GameUI : BaseUI
{
    // ----- scene data -----
    internal Text TimerText = null!;
    internal Text PlayerDamageText = null!;
    internal Text PlayerName = null!;
    internal Transform PlayerHitCounter = null!;
    internal Text EnemyDamageText = null!;
    internal Text EnemyName = null!;
    internal Transform EnemyHitCounter = null!;
    internal Text NotificationText = null!;
    public GameObject? TapToDropText;
    internal Gradient DamageGradient = new();

    /// <summary>The colour a hit marker turns when its hit is taken.</summary>
    internal static readonly Color HitColor = new(1, 0, 0, 1);

    private static readonly WaitForSeconds PopTime = new(0.15f);
    private static readonly WaitForSeconds HoldTime = new(1f);
    private static readonly WaitForSeconds FadeTime = new(0.1f);

    // The clock and the damage counts are rewritten every frame they run: their strings are made once,
    // the clock's by each world's first scene build (so a world shows what its own build made), the
    // damage counts' once for the process, as they come.
    private sealed class Clock
    {
        internal readonly string?[] Strings = new string?[60 * 100];
    }

    private static readonly WorldLocal<Clock> ClockFace = new(static () => new Clock());
    private static readonly string?[] DamageStrings = new string?[10000];

    private Coroutine? _notification;

    public override void Show()
    {
        // The first round fades the HUD in; later rounds find it already up.
        var appearing = !Panel.GameObject.ActiveSelf;
        base.Show();
        if (appearing)
        {
            Panel.Alpha = 0f;
            Panel.TweenAlpha(1f, 0.2f);
        }
        var gm = GameMgr.Instance!;
        // A duel's two players are named by their seats, not by the account this machine plays: words of
        // the screens, in their language, where a player's or a bot's name is drawn as it is.
        var duel = gm.Duel != null;
        PlayerName.Verbatim = EnemyName.Verbatim = !duel;
        PlayerName.Value = duel ? gm.Player.Name : AccountMgr.AccountData.Name;
        EnemyName.Value = gm.Enemy.Name;
    }

    /// <summary>Below this many seconds the clock turns red and beats with each second's tick.</summary>
    internal const float LastSeconds = 5f;

    /// <summary>Shows seconds left as "SS.HH"; whole minutes are dropped. The last seconds are red and pulse.</summary>
    public void UpdateTimer(float time)
    {
        TimerText.Value = FormatTimer(time);
        // The tutorial's clock runs on past zero and ends nothing: it has no last seconds to warn of.
        var last = time < LastSeconds && !TutorialMgr.ActivateTutorial;
        TimerText.Color = last ? ScreenPalette.Red : Color.White;
        // Biggest just after a whole second falls, as its tick sounds, shrinking back within the second.
        var beat = last && time > 0f ? time - MathF.Floor(time) : 0f;
        var s = 1f + 0.22f * beat * beat * beat;
        TimerText.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    /// <summary>
    /// The composite format "{0:00}.{1:00}" of the whole seconds (truncated, then the remainder of 60) and
    /// the hundredths (the remainder of time × 100 by 100, clamped to 0..99, rounded as the "00" format
    /// rounds a float: to its 7 significant digits, then halves away from zero).
    /// </summary>
    internal static string FormatTimer(float time)
    {
        var seconds = (int)time % 60;
        var hundredths = Math.Clamp(time * 100f % 100f, 0f, 99f);
        var h = (int)Math.Round((decimal)hundredths, MidpointRounding.AwayFromZero);
        if (seconds < 0)
            return string.Format(CultureInfo.InvariantCulture, "{0:00}.{1:00}", seconds, hundredths);
        var key = seconds * 100 + h;
        return ClockFace.Value.Strings[key] ??= ClockString(key);
    }

    /// <summary>
    /// Makes the clock's strings for every reading from zero up to <paramref name="time"/> seconds. A window's
    /// frames are not all the same length, so a match's clock lands on any of its 3,000 readings, and one
    /// made on first sight would allocate in most frames of the first matches.
    /// </summary>
    internal static void PrepareClock(float time)
    {
        // After the world's first build this only finds every reading made: some 3,000 checks a scene load.
        var strings = ClockFace.Value.Strings;
        var last = Math.Min(strings.Length - 1, (int)MathF.Ceiling(MathF.Max(0f, time)) * 100 + 99);
        for (var key = 0; key <= last; key++) strings[key] ??= ClockString(key);
    }

    // What "{0:00}.{1:00}" writes for whole seconds 0 to 59 and hundredths 0 to 99.
    private static string ClockString(int key) =>
        string.Create(5, key, static (text, k) =>
        {
            var seconds = k / 100;
            var hundredths = k % 100;
            text[0] = (char)('0' + seconds / 10);
            text[1] = (char)('0' + seconds % 10);
            text[2] = '.';
            text[3] = (char)('0' + hundredths / 10);
            text[4] = (char)('0' + hundredths % 10);
        });

    /// <summary>A damage total as "0.0%": one decimal, rounded as the "0.0" format rounds a float.</summary>
    internal static string FormatDamage(float damage)
    {
        if (!(damage >= 0f) || damage >= 999.95f) return damage.ToString("0.0", CultureInfo.InvariantCulture) + "%";
        var tenths = (int)Math.Round((decimal)damage * 10m, MidpointRounding.AwayFromZero);
        return DamageStrings[tenths] ??= ScreenMotion.Number(tenths / 10) + "." + (char)('0' + tenths % 10) + "%";
    }

    /// <summary>Counts one side's damage up from its old total to its new one and fills its hit markers.</summary>
    public void UpdateDamage(bool player, float damage)
    {
        var gm = GameMgr.Instance!;
        var text = player ? PlayerDamageText : EnemyDamageText;
        var counter = player ? PlayerHitCounter : EnemyHitCounter;
        var hand = player ? gm.Player : gm.Enemy;

        var from = hand.Damage - damage;
        var to = hand.Damage;
        var hits = hand.Hits;

        // The labels the count will pass through are made now, at the hit, not one a frame while it counts.
        for (var tenths = (int)MathF.Max(0f, from * 10f); tenths <= to * 10f + 1f && tenths < DamageStrings.Length; tenths++)
            FormatDamage(tenths / 10f);

        // The count's widest label fits the corner, and its pop stays clear of the clock beside it.
        text.Value = FormatDamage(to);
        FitText.Now(t: text.Transform);
        text.Value = FormatDamage(from);
        var t = text.Transform;
        t.TweenScale(DamagePeak(text, to), 0.15f);
        var shown = from;
        Tween.To(() => shown, v => shown = v, to, 0.5f)
            .OnUpdate(() =>
            {
                text.Value = FormatDamage(shown);
                text.Color = DamageGradient.Evaluate(shown / 100f);
                gm.Vibrate(HapticKind.Selection);
            })
            .OnComplete(() => t.TweenScale(1f, 0.15f));

        for (var i = 0; i < hits; i++)
        {
            var marker = counter.GetChild(i);
            var image = marker.GameObject.GetComponent<Image>()!;
            if (image.Color == HitColor) continue;
            image.Color = HitColor;
            // The marker just filled pops, so the eye finds the new hit.
            marker.TweenScale(1.6f, 0.15f).OnComplete(() => marker.TweenScale(1f, 0.1f));
        }
    }

    /// <summary>How far a damage count may pop: half again its size, or less if that would run past its corner.</summary>
    internal static float DamagePeak(Text text, float damage)
    {
        var corner = text.RectTransform.ParentRect;
        if (corner == null) return 1.5f;
        var shown = text.Value;
        text.Value = FormatDamage(damage);
        var width = PopFit.TextWidth(text);
        text.Value = shown;
        // The count sits in from the corner's outer edge by its own offset; it may grow to the inner edge, less a margin.
        var room = corner.Size.X - MathF.Abs(text.RectTransform.AnchoredPosition.X) - 24f;
        return Math.Clamp(room / MathF.Max(1f, width), 1f, 1.5f);
    }

    /// <summary>
    /// Where a notification stands on the screen's centre line, reference pixels above the middle: the upper
    /// place over the bot's half, short of its hand; the lower one over the player's half, between the net
    /// and the player's hand.
    /// </summary>
    internal const float UpperPlace = 180f, LowerPlace = -200f;

    /// <summary>
    /// Big and centred for a moment, coloured by what it means for the player; nothing while the tutorial
    /// runs. <paramref name="lower"/> puts it on the player's half, for moments whose action is on the bot's.
    /// </summary>
    public void ShowNotification(string message, Meaning meaning = Meaning.Neutral, bool lower = false)
    {
        if (TutorialMgr.ActivateTutorial) return;
        NotificationText.Value = message;
        var rt = NotificationText.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = lower ? LowerPlace : UpperPlace };
        var c = ColorOf(meaning);
        NotificationText.Color = c with { A = NotificationText.Color.A };
        // A newer notification takes over: the older one's fade-out must not cut it short.
        if (_notification != null) StopCoroutine(_notification);
        Tween.KillTweensOf(NotificationText);
        Tween.KillTweensOf(NotificationText.Transform);
        _notification = StartCoroutine(AnimateNotification());
    }

    private IEnumerator AnimateNotification()
    {
        var text = NotificationText;
        text.GameObject.SetActive(true);
        text.TweenAlpha(1f, 0.1f);
        FitText.Now(text.Transform);
        text.Transform.TweenScale(PopFit.Peak(text.Transform, 2f), 0.15f);
        yield return PopTime;
        text.Transform.TweenScale(1f, 0.1f);
        yield return HoldTime;
        text.TweenAlpha(0f, 0.1f);
        yield return FadeTime;
        text.GameObject.SetActive(false);
        _notification = null;
    }

    /// <summary>What a notification means for the player, whoever caused it.</summary>
    public enum Meaning
    {
        Neutral,
        Good,
        Bad,
        Great,
    }

    /// <summary>Good news in green, bad news in red, the best news in gold (or the colour-blind set's); the rest in white.</summary>
    internal static Color ColorOf(Meaning meaning) => meaning switch
    {
        Meaning.Good => GradeColours.Good,
        Meaning.Bad => GradeColours.Bad,
        Meaning.Great => GradeColours.Perfect,
        _ => Color.White,
    };
}
