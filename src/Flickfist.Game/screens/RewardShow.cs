using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The result card's celebration: trophies and coins fly from their reward rows into the account's
/// totals on the card as they are paid, each arrival adding its share to the total shown, and on a win
/// paper confetti falls over the card (<see cref="PaperConfetti"/>). Only what is drawn moves; the rewards
/// are paid by the result screen as before.
/// </summary>
public class RewardShow : Behaviour
{
    // ----- scene data -----

    /// <summary>The totals' row.</summary>
    internal GameObject TotalsRow = null!;
    internal Text TrophyTotal = null!;
    internal Text CoinTotal = null!;
    internal RectTransform[] TrophyFlyers = [];
    internal RectTransform[] CoinFlyers = [];
    internal Vector2 TrophyFrom, TrophyTo, CoinFrom, CoinTo;
    internal PaperConfetti? Confetti;

    private const float FlightSeconds = 0.5f, Stagger = 0.08f;

    private Flight _trophies, _coins;

    private struct Flight
    {
        public int Start, Amount, Arrived, Flyers;
        public float Age;
        public bool Running;
        public float Pop;
        // The total for each number of arrivals, made at the launch so the flight itself makes no strings.
        public string[] Totals;
    }

    /// <summary>The total shown now, for each counter (tests read them).</summary>
    internal int TrophiesShown => Shown(_trophies);

    internal int CoinsShown => Shown(_coins);

    private static int Shown(in Flight f) =>
        f.Flyers == 0 ? f.Start + (f.Running ? 0 : f.Amount) : f.Start + (int)((long)f.Amount * f.Arrived / f.Flyers);

    /// <summary>Shows the totals as they stood before the match paid, while the card fades in.</summary>
    public void ShowTotals(int trophies, int coins)
    {
        _trophies = new Flight { Start = trophies };
        _coins = new Flight { Start = coins };
        TrophyTotal.Value = ScreenMotion.Number(trophies);
        CoinTotal.Value = ScreenMotion.Number(coins);
    }

    /// <summary>Shows the trophy total as it was and sends the won trophies flying into it.</summary>
    public void PayTrophies(int before, int gained, float delay = 0f) => Launch(ref _trophies, TrophyFlyers, TrophyTotal, before, gained, delay);

    /// <summary>Shows the coin total as it was and sends the earned coins flying into it.</summary>
    public void PayCoins(int before, int gained, float delay = 0f) => Launch(ref _coins, CoinFlyers, CoinTotal, before, gained, delay);

    /// <summary>Paper confetti of many colours falls over the card.</summary>
    public void Celebrate() => Confetti?.Celebrate();

    private void Launch(ref Flight f, RectTransform[] flyers, Text total, int before, int gained, float delay)
    {
        var count = gained <= 0 ? 0 : Math.Min(flyers.Length, Math.Max(1, gained / 4 + 1));
        f = new Flight { Start = before, Amount = Math.Max(0, gained), Flyers = count, Running = count > 0, Age = -delay };
        f.Totals = new string[count + 1];
        for (var arrived = 0; arrived <= count; arrived++)
        {
            f.Arrived = arrived;
            f.Totals[arrived] = ScreenMotion.Number(Shown(f));
        }
        f.Arrived = 0;
        total.Value = f.Totals[0];
        foreach (var fl in flyers) fl.GameObject.SetActive(false);
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        Fly(ref _trophies, TrophyFlyers, TrophyTotal, TrophyFrom, TrophyTo, dt);
        Fly(ref _coins, CoinFlyers, CoinTotal, CoinFrom, CoinTo, dt);
    }

    private void Fly(ref Flight f, RectTransform[] flyers, Text total, Vector2 from, Vector2 to, float dt)
    {
        if (f.Pop > 0f)
        {
            f.Pop = MathF.Max(0f, f.Pop - dt);
            var s = 1f + 0.25f * (f.Pop / 0.12f);
            total.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (!f.Running) return;
        f.Age += dt;
        var arrived = 0;
        for (var i = 0; i < f.Flyers; i++)
        {
            var t = (f.Age - i * Stagger) / FlightSeconds;
            var flyer = flyers[i];
            if (t < 0f || t >= 1f)
            {
                if (flyer.GameObject.ActiveSelf) flyer.GameObject.SetActive(false);
                if (t >= 1f) arrived++;
                continue;
            }
            if (!flyer.GameObject.ActiveSelf) flyer.GameObject.SetActive(true);
            // Out and up in an arc, quickening as it nears the counter.
            var e = t * t * (3f - 2f * t);
            var p = Vector2.Lerp(from, to, e) + new Vector2(-90f, 140f) * MathF.Sin(MathF.PI * t);
            flyer.AnchoredPosition = p;
            var size = 1f - 0.35f * t;
            flyer.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (arrived != f.Arrived)
        {
            f.Arrived = arrived;
            total.Value = f.Totals[arrived];
            f.Pop = 0.12f;
        }
        if (arrived == f.Flyers) f.Running = false;
    }
}
