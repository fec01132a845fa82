extern alias reference;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Flickfist.Game;
using Flickfist.Tests.Progression;
using RefAccount = reference::AccountData;
using RefPlace = reference::Place;
using RefUpgrade = reference::UpgradeType;

namespace Flickfist.Bench;

/// <summary>
/// The binary formatter on the game's own save file: the stand-in records of Flickfist.Tests.Reference are
/// plain [Serializable] classes named as the file names them, and a binder maps the file's type names onto them.
/// </summary>
public static class FormatterAccount
{
    private static readonly GameNames Binder = new();

    public static RefAccount Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        using var stream = new MemoryStream(bytes, writable: false);
        return (RefAccount)new BinaryFormatter { Binder = Binder }.Deserialize(stream);
    }

    /// <summary>Written as the game writes: a temporary file, flushed to disk, renamed over the old one.</summary>
    public static void Write(string path, RefAccount account)
    {
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            new BinaryFormatter().Serialize(file, account);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public static int Places(RefAccount account) => account.Leaderboard.Count;

    public static void SetCurrency(RefAccount account, int currency) => account.Currency = currency;
}
