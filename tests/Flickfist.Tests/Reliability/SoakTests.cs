using System.Globalization;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A thousand autoplayed matches in a row on one data folder, from a new player's first start: nothing
/// throws, no match hangs, nothing piles up across the scene loads, and at the end the saved account agrees
/// with what the analytics file recorded and with what the screens showed the player.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Matches = 1000;

    private readonly string _folder = Fresh.TempDir();

    public void Dispose()
    {
        OutsideServices.Shutdown();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// What the player was shown: every payout as the result screen's count-up ends on it, and the price on
    /// each upgrade card when it was pressed (the cards show the next price as soon as the purchase is made).
    /// </summary>
    private sealed class Ledger
    {
        public readonly List<int> Payouts = new();
        public readonly List<(string Event, int Price)> Purchases = new();
        private readonly Dictionary<UpgradeType, int> _shownPrice = new();
        private bool _continueShown;

        public void OnEvent(string name, Dictionary<string, object>? _)
        {
            if (!name.EndsWith("Upgrade Purchased", StringComparison.Ordinal)) return;
            var type = Enum.Parse<UpgradeType>(name[..^"Upgrade Purchased".Length]);
            Assert.True(_shownPrice.TryGetValue(type, out var price), $"{name} without a price on the menu");
            Purchases.Add((name, price));
        }

        public void AfterFrame()
        {
            var ui = UIMgr.Instance;
            var upgrades = UpgradeMgr.Instance;
            if (upgrades != null)
                foreach (var b in upgrades.Buttons)
                    if (b.CostText.Value.StartsWith("$ ", StringComparison.Ordinal))
                        _shownPrice[b.Type] = int.Parse(b.CostText.Value.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture);
            var end = ui?.EndUI;
            var shown = end != null && end.ContinueButton.GameObject.ActiveInHierarchy;
            if (shown && !_continueShown)
            {
                var text = end!.CurrencyRewardText.Value;
                Assert.StartsWith("+", text);
                Payouts.Add(int.Parse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture));
            }
            _continueShown = shown;
        }
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_thousand_autoplayed_matches_in_a_row_end_cleanly_leak_nothing_and_agree_with_the_analytics_file()
    {
        var host = Fresh.Game(seed: 1000, dataDir: _folder, newAccount: true);
        var play = new Autoplay(host);
        var ledger = new Ledger();
        play.AfterFrame = ledger.AfterFrame;
        SdkMgr.EventLogged += ledger.OnEvent;
        // Only this test's own errors: the log is the process's, and other tests write to it alongside.
        using var log = new Fresh.LogCapture(LogLevel.Error);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long afterTenth, afterLast;
        try
        {
            play.PlayUntilPaidOut(10);
            afterTenth = SettledMemory();
            play.PlayUntilPaidOut(Matches);
            afterLast = SettledMemory();
            // The last result screen counts its payout up; let it finish, as the player would.
            for (var i = 0; ledger.Payouts.Count < Matches && i < 600; i++) play.Step();
        }
        finally
        {
            SdkMgr.EventLogged -= ledger.OnEvent;
        }
        output.WriteLine($"{Matches} matches in {clock.Elapsed.TotalSeconds:0} s, {host.Frames} frames; longest match {play.LongestMatchSeconds:0.0} game s; " +
                         $"{MatchStats.Wins} won; {ledger.Purchases.Count} upgrades bought; managed memory {afterTenth / 1024} KiB after the tenth, {afterLast / 1024} KiB after the last");

        Assert.Empty(log.Lines.Take(20).Select(l => l.Text));
        Assert.True(afterLast <= afterTenth * 1.10, $"managed memory grew from {afterTenth} B after the tenth match to {afterLast} B after the last");
        Assert.Equal(Matches, MatchStats.Results);
        Assert.Equal(Matches, ledger.Payouts.Count);

        // The analytics file: one line per event, every line whole.
        var events = new List<string>();
        foreach (var line in File.ReadLines(Path.Combine(_folder, LocalSocialSdk.FileName)))
        {
            using var doc = JsonDocument.Parse(line);
            events.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        var results = events.Count(e => e is "Match Won" or "Match Lost");
        var tutorials = events.Count(e => e == "Tutorial Completed");
        var purchases = events.Where(e => e.EndsWith("Upgrade Purchased", StringComparison.Ordinal)).ToList();
        Assert.Equal(1, tutorials);
        Assert.Equal(ledger.Purchases.Select(p => p.Event), purchases);
        Assert.True(purchases.Count > 0, "the autoplayer bought nothing in a thousand matches");

        Assert.True(AccountMgr.TryReadSave(out var saved, out var why), why);
        Assert.Equal(results, saved.Games);
        Assert.Equal(GameRules.Default.TutorialReward * tutorials + ledger.Payouts.Sum() - ledger.Purchases.Sum(p => p.Price), saved.Currency);
        Assert.Equal(AccountMgr.AccountData.Currency, saved.Currency);
        Assert.Equal(AccountMgr.AccountData.Games, saved.Games);
    }
}
