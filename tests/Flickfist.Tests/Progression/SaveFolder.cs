/*
 * Sets up and tears down what save tests need, and supplies accounts to put in the saves. The
 * SaveFolder constructor resets the engine and then changes static state on AccountMgr and
 * TutorialMgr, so one must exist before a test calls AccountMgr. Tests read the folder and
 * captured log through it, and disposing it ends the capture and deletes the folder. Accounts
 * builds an account, turns it into save bytes and compares it with what was loaded back.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>
/// A blank engine and account manager over a throw-away data folder, with the log captured and a
/// pinned clock, so a set-aside file gets a name the test can predict.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc);
    /// <summary>
    /// The suffix is Now written out, 08:15:00 UTC on 23 December 2026 as 20261223T081500Z, so the
    /// two constants must change together.
    /// </summary>
    public const string CorruptName = "SaveData_Marblefen.qor.corrupt-20261223T081500Z";

    public readonly string Folder;
    public readonly Fresh.LogCapture Log;

    /// <summary>
    /// Fresh.Engine runs first because Folder is read from the engine's data path afterwards, and
    /// Dispose later deletes that path with all its contents.
    /// </summary>
    public SaveFolder(int seed = 1234)
    {
        Fresh.Engine(seed);
        AccountMgr.UtcNow = () => Now;
        TutorialMgr.ActivateTutorial = false;
        Folder = Application.PersistentDataPath;
        Log = new Fresh.LogCapture();
    }

    public string SavePath => Path.Combine(Folder, "SaveData_Marblefen.qor");
    public string CorruptPath => Path.Combine(Folder, CorruptName);

    /// <summary>
    /// Lists files only, so a subfolder never shows up, and sorts them ordinally so tests can
    /// compare against a fixed sequence.
    /// </summary>
    public string[] FilesInFolder() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Evaluated lazily: each enumeration filters the log lines as they stand then, so errors
    /// logged later are still seen.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        Log.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Accounts to save, and a field-by-field comparison that names the field that differs.</summary>
public static class Accounts
{
    /// <summary>
    /// Builds a new object on each call, so a test can change one and compare it with a second.
    /// Places score 100, 93, 86 and so on, falling by 7; zero places leave the leaderboard empty.
    /// </summary>
    public static AccountData Sample(int places = 3, string name = "Dorvels#4321")
    {
        var account = new AccountData
        {
            Name = name,
            Currency = 1250,
            Trophy = 37,
            Games = 12,
            Vibrate = false,
            Sound = true,
            Rank = 2,
        };
        account.Upgrades.Add(UpgradeType.Strength, 4);
        account.Upgrades.Add(UpgradeType.Accuracy, 7);
        account.Upgrades.Add(UpgradeType.Earnings, 1);
        for (var i = 0; i < places; i++) account.Leaderboard.Add(new Place("Bot" + i, 100 - 7 * i));
        return account;
    }

    public static byte[] Bytes(AccountData account, string? library = null)
    {
        using var stream = new MemoryStream();
        if (library is null) SaveFileWriter.Write(stream, account);
        else SaveFileWriter.Write(stream, account, library);
        return stream.ToArray();
    }

    public static void AssertSame(AccountData expected, AccountData actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Currency, actual.Currency);
        Assert.Equal(expected.Trophy, actual.Trophy);
        Assert.Equal(expected.Games, actual.Games);
        Assert.Equal(expected.Vibrate, actual.Vibrate);
        Assert.Equal(expected.Sound, actual.Sound);
        // Order matters for both collections, so compare them as sequences.
        Assert.Equal(expected.Upgrades.ToList(), actual.Upgrades.ToList());
        Assert.Equal(expected.Rank, actual.Rank);
        // Places are compared by name and trophy, so separate instances with equal contents pass.
        Assert.Equal(expected.Leaderboard.Select(p => (p.Name, p.Trophy)), actual.Leaderboard.Select(p => (p.Name, p.Trophy)));
    }
}
