extern alias reference;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Flickfist.Game;
using RefAccount = reference::AccountData;
using RefPlace = reference::Place;
using RefUpgrade = reference::UpgradeType;

namespace Flickfist.Tests.Progression;

/// <summary>
/// The binary formatter over the stand-in records of Flickfist.Tests.Reference: plain [Serializable]
/// classes named exactly as in the save file. Writing needs no help; reading a file of ours, which
/// names the game's library, needs <see cref="GameNames"/> to find the stand-ins.
/// </summary>
public static class Reference
{
    /// <summary>The library the stand-ins live in, as the formatter names it.</summary>
    public static readonly string Library = typeof(RefAccount).Assembly.FullName!;

#pragma warning disable SYSLIB0011 // the formatter is the reference we check the format against
    public static byte[] Serialize(RefAccount account)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, account);
        return stream.ToArray();
    }

    public static RefAccount Deserialize(byte[] bytes, out bool readToTheEnd)
    {
        using var stream = new MemoryStream(bytes);
        var account = (RefAccount)new BinaryFormatter { Binder = new GameNames() }.Deserialize(stream);
        readToTheEnd = stream.Position == stream.Length;
        return account;
    }
#pragma warning restore SYSLIB0011

    /// <summary>The same account as stand-in records, keeping shared strings and places shared and the list's capacity.</summary>
    public static RefAccount From(AccountData game)
    {
        var account = new RefAccount
        {
            Name = game.Name,
            Currency = game.Currency,
            Trophy = game.Trophy,
            Games = game.Games,
            Vibrate = game.Vibrate,
            Sound = game.Sound,
            Rank = game.Rank,
            Leaderboard = new List<RefPlace>(game.Leaderboard.Capacity),
        };
        foreach (var (key, value) in game.Upgrades) account.Upgrades.Add((RefUpgrade)(int)key, value);
        var copies = new Dictionary<Place, RefPlace>(ReferenceEqualityComparer.Instance);
        foreach (var place in game.Leaderboard)
        {
            if (!copies.TryGetValue(place, out var copy))
                copies.Add(place, copy = new RefPlace { Name = place.Name, Trophy = place.Trophy });
            account.Leaderboard.Add(copy);
        }
        return account;
    }

    public static AccountData ToGame(RefAccount reference)
    {
        var account = new AccountData
        {
            Name = reference.Name,
            Currency = reference.Currency,
            Trophy = reference.Trophy,
            Games = reference.Games,
            Vibrate = reference.Vibrate,
            Sound = reference.Sound,
            Rank = reference.Rank,
        };
        foreach (var (key, value) in reference.Upgrades) account.Upgrades.Add((UpgradeType)(int)key, value);
        foreach (var place in reference.Leaderboard) account.Leaderboard.Add(new Place(place.Name, place.Trophy));
        return account;
    }
}
