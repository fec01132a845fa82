using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Reads an account from a save file. The stream is decoded by <see cref="NrbfDecoder"/>, which
/// loads no types, and the decoded records are then checked one by one against the shape the writer
/// produces; only then is an <see cref="AccountData"/> built from them. No type named by the file is
/// ever loaded or created, so a hostile file can at worst be rejected.
/// </summary>
/// <remarks>
/// The game's own classes are matched by name only, under any library: builds of the game name
/// different libraries, and the formatter-era files name theirs. The bounds keep a damaged or
/// hostile file from costing more than a small, fixed amount of time and memory.
/// </remarks>
internal static class SaveFileReader
{
    /// <summary>A real account is a few kilobytes; anything past this is not one.</summary>
    internal const int MaxFileBytes = 1 << 20;

    /// <summary>Largest leaderboard list capacity we accept (the array's length, nulls included).</summary>
    internal const int MaxLeaderboardCapacity = 1 << 16;

    private static readonly int UpgradeKinds = Enum.GetValues<UpgradeType>().Length;

    private static readonly PayloadOptions DecodeOptions = new()
    {
        // Truncated type names are glued back only by undoing the truncation, which reads names
        // across records; we never need it and keep the decoder's strict default.
        UndoTruncatedTypeNames = false,
    };

    /// <summary>What reading the save file came to.</summary>
    internal enum Outcome
    {
        Loaded,
        /// <summary>Nothing is there (a dangling link counts as nothing).</summary>
        Missing,
        /// <summary>The file could not be opened or read whole (locked, no permission, not a regular file); its bytes are unknown.</summary>
        Unreadable,
        /// <summary>The file was read whole (or is too long to be one) and is not an account.</summary>
        NotAnAccount,
    }

    /// <summary>Reads the file at <paramref name="path"/>; false with the reason when it is not an account.</summary>
    public static bool TryReadFile(string path, [NotNullWhen(true)] out AccountData? account, out string error) =>
        ReadFile(path, out account, out error, out _) == Outcome.Loaded;

    /// <summary>
    /// Reads the file at <paramref name="path"/>, telling a file that could not be read from one that is not an
    /// account, so only the second is ever moved aside. <paramref name="nameWasNull"/> says the account's name was
    /// a null reference, which reads as an empty name.
    /// </summary>
    internal static Outcome ReadFile(string path, out AccountData? account, out string error, out bool nameWasNull)
    {
        account = null;
        nameWasNull = false;
        switch (FileRead.ReadAll(path, MaxFileBytes, out var bytes, out error))
        {
            case ReadOutcome.Read:
                break;
            case ReadOutcome.Missing:
                return Outcome.Missing;
            case ReadOutcome.TooLarge:
                // Its length is known without reading it, and no account is that long.
                return Outcome.NotAnAccount;
            default:
                return Outcome.Unreadable;
        }
        return TryRead(bytes, out account, out error, out nameWasNull) ? Outcome.Loaded : Outcome.NotAnAccount;
    }

    /// <summary>Decodes and checks one stream; false with the reason when it is not an account.</summary>
    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out AccountData? account, out string error) =>
        TryRead(bytes, out account, out error, out _);

    internal static bool TryRead(byte[] bytes, [NotNullWhen(true)] out AccountData? account, out string error, out bool nameWasNull)
    {
        account = null;
        nameWasNull = false;
        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }
        if (bytes.Length > MaxFileBytes)
        {
            error = $"it is {bytes.Length} bytes long, more than an account can take ({MaxFileBytes})";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, DecodeOptions, leaveOpen: true);
            if (stream.Position != stream.Length)
                throw new InvalidSaveException($"{stream.Length - stream.Position} bytes follow the end of the stream");
            account = ReadAccount(root, out nameWasNull);
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Every way a decoder can fail on bytes it was never meant to see ends here: the file is
            // simply not an account. Our own checks throw InvalidSaveException with the reason.
            error = e is InvalidSaveException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            account = null;
            nameWasNull = false;
            return false;
        }
    }

    private static AccountData ReadAccount(SerializationRecord root, out bool nameWasNull)
    {
        var record = ExpectClass(root, "AccountData", "the root object");
        nameWasNull = GetMember(record, "Name") is null;
        var account = new AccountData
        {
            Name = GetName(record, "Name"),
            Currency = GetInt32(record, "Currency"),
            Trophy = GetInt32(record, "Trophy"),
            Games = GetInt32(record, "Games"),
            Vibrate = GetBoolean(record, "Vibrate"),
            Sound = GetBoolean(record, "Sound"),
            Upgrades = ReadUpgrades(GetMember(record, "Upgrades")),
            Rank = GetInt32(record, "Rank"),
            Leaderboard = ReadLeaderboard(GetMember(record, "Leaderboard")),
        };
        // The league table is indexed by the rank; a negative one can only come from a damaged file.
        if (account.Rank < 0) throw new InvalidSaveException($"AccountData.Rank is {account.Rank}");
        return account;
    }

    private static Dictionary<UpgradeType, int> ReadUpgrades(object? value)
    {
        var map = value as ClassRecord ?? throw new InvalidSaveException("AccountData.Upgrades is not a map");
        if (!IsGeneric(map.TypeName, "System.Collections.Generic.Dictionary`2", "UpgradeType", "System.Int32"))
            throw new InvalidSaveException($"AccountData.Upgrades is a {map.TypeName.FullName}");

        GetInt32(map, "Version");
        if (GetMember(map, "Comparer") is not ClassRecord)
            throw new InvalidSaveException("the upgrade map's comparer is not an object");
        var hashSize = GetInt32(map, "HashSize");

        var upgrades = new Dictionary<UpgradeType, int>();
        if (!map.HasMember("KeyValuePairs"))
        {
            // The formatter leaves the pairs out of a map that never held anything.
            if (hashSize != 0) throw new InvalidSaveException("the upgrade map has buckets but no pairs");
            return upgrades;
        }

        var pairs = GetMember(map, "KeyValuePairs") as SZArrayRecord<SerializationRecord>
                    ?? throw new InvalidSaveException("the upgrade map's pairs are not an array of records");
        // Keys are distinct upgrade kinds, so a longer array cannot be a map of ours. Checked before
        // GetArray, which allocates whatever length the file claims.
        if (pairs.Length > UpgradeKinds)
            throw new InvalidSaveException($"the upgrade map claims {pairs.Length} pairs");
        if (hashSize < pairs.Length)
            throw new InvalidSaveException($"the upgrade map has {pairs.Length} pairs in {hashSize} buckets");

        foreach (var entry in pairs.GetArray(allowNulls: false))
        {
            var pair = entry as ClassRecord ?? throw new InvalidSaveException("an upgrade pair is not a record");
            if (!IsGeneric(pair.TypeName, "System.Collections.Generic.KeyValuePair`2", "UpgradeType", "System.Int32"))
                throw new InvalidSaveException($"an upgrade pair is a {pair.TypeName.FullName}");
            var keyRecord = ExpectClass(GetMember(pair, "key"), "UpgradeType", "an upgrade key");
            var key = GetInt32(keyRecord, "value__");
            if ((uint)key >= (uint)UpgradeKinds) throw new InvalidSaveException($"{key} is not an upgrade kind");
            if (!upgrades.TryAdd((UpgradeType)key, GetInt32(pair, "value")))
                throw new InvalidSaveException($"the upgrade {(UpgradeType)key} is in the map twice");
        }
        return upgrades;
    }

    private static List<Place> ReadLeaderboard(object? value)
    {
        var list = value as ClassRecord ?? throw new InvalidSaveException("AccountData.Leaderboard is not a list");
        if (!IsGeneric(list.TypeName, "System.Collections.Generic.List`1", "Place"))
            throw new InvalidSaveException($"AccountData.Leaderboard is a {list.TypeName.FullName}");

        var items = GetMember(list, "_items") as SZArrayRecord<SerializationRecord>
                    ?? throw new InvalidSaveException("the leaderboard's items are not an array of records");
        var size = GetInt32(list, "_size");
        GetInt32(list, "_version");
        // Checked before GetArray, which allocates whatever length the file claims.
        if (items.Length > MaxLeaderboardCapacity)
            throw new InvalidSaveException($"the leaderboard claims room for {items.Length} players");
        if (size < 0 || size > items.Length)
            throw new InvalidSaveException($"the leaderboard holds {size} players in room for {items.Length}");

        var slots = items.GetArray(allowNulls: true);
        var leaderboard = new List<Place>(slots.Length);
        for (var i = 0; i < slots.Length; i++)
        {
            if (i >= size)
            {
                // A list clears the slots past its count; anything there was put there by hand.
                if (slots[i] is not null) throw new InvalidSaveException("the leaderboard has a player past its count");
                continue;
            }
            if (slots[i] is null)
            {
                // The formatter writes a null entry without a murmur, as it does a null name; the board reads it
                // as an empty place, and one slot is not worth the whole account.
                leaderboard.Add(new Place("", 0));
                continue;
            }
            var place = ExpectClass(slots[i], "Place", "a leaderboard entry");
            leaderboard.Add(new Place(GetName(place, "Name"), GetInt32(place, "Trophy")));
        }
        return leaderboard;
    }

    private static ClassRecord ExpectClass(object? value, string className, string what)
    {
        if (value is not ClassRecord record) throw new InvalidSaveException($"{what} is not a class record");
        // Any library will do; the class name must be exactly ours, with no namespace.
        if (record.TypeName.FullName != className)
            throw new InvalidSaveException($"{what} is of class {record.TypeName.FullName}, not {className}");
        return record;
    }

    private static bool IsGeneric(TypeName type, string definition, params ReadOnlySpan<string> arguments)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != definition) return false;
        var actual = type.GetGenericArguments();
        if (actual.Length != arguments.Length) return false;
        for (var i = 0; i < arguments.Length; i++)
            if (actual[i].FullName != arguments[i]) return false;
        return true;
    }

    private static object? GetMember(ClassRecord record, string member)
    {
        if (!record.HasMember(member))
            throw new InvalidSaveException($"{record.TypeName.FullName}.{member} is missing");
        return record.GetRawValue(member);
    }

    private static int GetInt32(ClassRecord record, string member) =>
        GetMember(record, member) is int value
            ? value
            : throw new InvalidSaveException($"{record.TypeName.FullName}.{member} is not a 32-bit integer");

    private static bool GetBoolean(ClassRecord record, string member) =>
        GetMember(record, member) is bool value
            ? value
            : throw new InvalidSaveException($"{record.TypeName.FullName}.{member} is not a boolean");

    /// <summary>
    /// A name; a null one (the formatter writes it happily) reads as empty. Any length the file can hold is
    /// kept: the file's own bound keeps it within reason, and the screens fit names to their boxes.
    /// </summary>
    private static string GetName(ClassRecord record, string member) =>
        GetMember(record, member) switch
        {
            null => "",
            string value => value,
            _ => throw new InvalidSaveException($"{record.TypeName.FullName}.{member} is not a string"),
        };

    /// <summary>A stream that decodes but is not an account of ours.</summary>
    private sealed class InvalidSaveException(string message) : Exception(message);
}
