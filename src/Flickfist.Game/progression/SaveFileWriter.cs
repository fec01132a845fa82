using System.Text;

namespace Flickfist.Game;

/// <summary>
/// Writes an account as one [MS-NRBF] stream, record for record what the .NET binary formatter
/// writes for the same classes, so save files move freely between this game and builds that used
/// the formatter. The record names are the plain class names (`AccountData`, `Place`, `UpgradeType`)
/// whatever namespace our types live in; the system classes are named as the formatter names them,
/// under mscorlib.
/// </summary>
/// <remarks>
/// Object ids follow the formatter's numbering. It has one counter that ticks at every object it
/// looks up in the order its breadth-first queue meets them, whether the object is new or was seen
/// before, except when it is the very object looked up last. A new object takes the counter's value;
/// value types (the key/value pairs and their enum keys) take its negative. Strings and places that
/// are the same instance are written once and referenced after that.
/// The dictionary's and the list's change counters ("Version", "_version") cannot be read from
/// outside the collections; they mean nothing to a reader, so we write the value a collection built
/// by adding its entries has: its count.
/// </remarks>
internal sealed partial class SaveFileWriter
{
    internal const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>The library the game's own records name: this assembly.</summary>
    internal static readonly string GameLibrary = typeof(AccountData).Assembly.FullName!;

    // Record types, binary types and primitive types of [MS-NRBF] 2.1.2.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    private const byte ArraySingle = 0;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private int _counter = 1;
    private object? _previous;

    private readonly string _gameLibrary;
    private readonly string _dictionaryName;
    private readonly string _comparerName;
    private readonly string _pairName;
    private readonly string _listName;

    private SaveFileWriter(BinaryWriter output, string gameLibrary)
    {
        _out = output;
        _gameLibrary = gameLibrary;
        var key = $"[UpgradeType, {gameLibrary}]";
        var int32 = $"[System.Int32, {SystemLibrary}]";
        _dictionaryName = $"System.Collections.Generic.Dictionary`2[{key},{int32}]";
        _comparerName = $"System.Collections.Generic.EnumEqualityComparer`1[{key}]";
        _pairName = $"System.Collections.Generic.KeyValuePair`2[{key},{int32}]";
        _listName = $"System.Collections.Generic.List`1[[Place, {gameLibrary}]]";
    }

    /// <summary>Writes the account to the stream as one complete stream, header to end record.</summary>
    public static void Write(Stream stream, AccountData account) => Write(stream, account, GameLibrary);

    /// <summary>As <see cref="Write(Stream, AccountData)"/>, naming another library for the game's classes.</summary>
    internal static void Write(Stream stream, AccountData account, string gameLibrary)
    {
        using var output = new BinaryWriter(stream, Utf8, leaveOpen: true);
        new SaveFileWriter(output, gameLibrary).WriteAccount(account);
        output.Flush();
    }

    /// <summary>The id of an object, new or seen before, ticking the counter as the formatter does.</summary>
    private int IdOf(object item, out bool isNew)
    {
        isNew = false;
        if (ReferenceEquals(item, _previous)) return _ids[item];
        var tick = _counter++;
        _previous = item;
        if (_ids.TryGetValue(item, out var id)) return id;
        _ids.Add(item, tick);
        isNew = true;
        return tick;
    }

    /// <summary>The id of an object that only this stream has (an array or comparer the formatter makes up).</summary>
    private int NewId() => IdOf(new object(), out _);

    /// <summary>Value types never share, and take the counter's negative.</summary>
    private int ValueTypeId() => -_counter++;

    private void WriteAccount(AccountData account)
    {
        var rootId = IdOf(account, out _);
        var libraryId = NewId();

        WriteHeader(rootId, libraryId);

        var (dictionaryId, listId) = WriteRoot(account, rootId, libraryId);

        // Then the objects in the order the formatter's queue reaches them: the map and the list,
        // then what each of them refers to.
        var upgrades = account.Upgrades;
        var leaderboard = account.Leaderboard;
        var comparerId = 0;
        var pairsId = 0;
        var pairsPresent = false;
        if (upgrades is not null) pairsPresent = WriteDictionaryHead(upgrades, dictionaryId, out comparerId, out pairsId);
        var itemsId = leaderboard is null ? 0 : WriteListHead(leaderboard, listId, libraryId);

        if (upgrades is not null)
        {
            // The default comparer of an int-based enum: a class without members.
            _out.Write(SystemClassWithMembersAndTypes);
            _out.Write(comparerId);
            _out.Write(_comparerName);
            _out.Write(0);

            if (pairsPresent) WritePairs(pairsId, upgrades, libraryId);
        }

        if (leaderboard is not null) WritePlaces(itemsId, leaderboard, libraryId);

        _out.Write(MessageEnd);
    }

    private void WriteHeader(int rootId, int libraryId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: no remoting headers
        _out.Write(1); // major version
        _out.Write(0); // minor version

        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(_gameLibrary);
    }

    /// <summary>The root: AccountData with its members in field order; returns the ids it gave the map and the list (0 for null).</summary>
    private (int DictionaryId, int ListId) WriteRoot(AccountData account, int rootId, int libraryId)
    {
        _out.Write(ClassWithMembersAndTypes);
        _out.Write(rootId);
        _out.Write("AccountData");
        WriteMemberNames("Name", "Currency", "Trophy", "Games", "Vibrate", "Sound", "Upgrades", "Rank", "Leaderboard");
        _out.Write(TypeString);
        _out.Write(TypePrimitive);
        _out.Write(TypePrimitive);
        _out.Write(TypePrimitive);
        _out.Write(TypePrimitive);
        _out.Write(TypePrimitive);
        _out.Write(TypeSystemClass);
        _out.Write(TypePrimitive);
        _out.Write(TypeSystemClass);
        _out.Write(PrimitiveInt32);
        _out.Write(PrimitiveInt32);
        _out.Write(PrimitiveInt32);
        _out.Write(PrimitiveBoolean);
        _out.Write(PrimitiveBoolean);
        _out.Write(_dictionaryName);
        _out.Write(PrimitiveInt32);
        _out.Write(_listName);
        _out.Write(libraryId);

        WriteStringMember(account.Name);
        _out.Write(account.Currency);
        _out.Write(account.Trophy);
        _out.Write(account.Games);
        _out.Write(account.Vibrate);
        _out.Write(account.Sound);
        var upgrades = account.Upgrades;
        var dictionaryId = upgrades is null ? 0 : IdOf(upgrades, out _);
        WriteReferenceOrNull(dictionaryId);
        _out.Write(account.Rank);
        var leaderboard = account.Leaderboard;
        var listId = leaderboard is null ? 0 : IdOf(leaderboard, out _);
        WriteReferenceOrNull(listId);
        return (dictionaryId, listId);
    }

    /// <summary>The map's own record; returns whether its pairs follow (a map that never held anything leaves them out).</summary>
    private bool WriteDictionaryHead(Dictionary<UpgradeType, int> upgrades, int dictionaryId, out int comparerId, out int pairsId)
    {
        pairsId = 0;
        // EnsureCapacity(0) changes nothing and returns the bucket count; 0 means the map never
        // held anything, and then the formatter leaves the pairs out altogether.
        var hashSize = upgrades.EnsureCapacity(0);
        var pairsPresent = hashSize > 0;
        _out.Write(SystemClassWithMembersAndTypes);
        _out.Write(dictionaryId);
        _out.Write(_dictionaryName);
        if (pairsPresent) WriteMemberNames("Version", "Comparer", "HashSize", "KeyValuePairs");
        else WriteMemberNames("Version", "Comparer", "HashSize");
        _out.Write(TypePrimitive);
        _out.Write(TypeSystemClass);
        _out.Write(TypePrimitive);
        if (pairsPresent) _out.Write(TypeSystemClass);
        _out.Write(PrimitiveInt32);
        _out.Write(_comparerName);
        _out.Write(PrimitiveInt32);
        if (pairsPresent) _out.Write(_pairName + "[]");

        _out.Write(upgrades.Count);
        comparerId = NewId();
        WriteReferenceOrNull(comparerId);
        _out.Write(hashSize);
        if (pairsPresent)
        {
            pairsId = NewId();
            WriteReferenceOrNull(pairsId);
        }
        return pairsPresent;
    }

    /// <summary>The list's own record; returns the id it gave the list's array.</summary>
    private int WriteListHead(List<Place> leaderboard, int listId, int libraryId)
    {
        _out.Write(SystemClassWithMembersAndTypes);
        _out.Write(listId);
        _out.Write(_listName);
        WriteMemberNames("_items", "_size", "_version");
        _out.Write(TypeClass);
        _out.Write(TypePrimitive);
        _out.Write(TypePrimitive);
        _out.Write("Place[]");
        _out.Write(libraryId);
        _out.Write(PrimitiveInt32);
        _out.Write(PrimitiveInt32);

        var itemsId = NewId();
        WriteReferenceOrNull(itemsId);
        _out.Write(leaderboard.Count);
        _out.Write(leaderboard.Count);
        return itemsId;
    }

    private void WriteStringMember(string? value)
    {
        if (value is null)
        {
            _out.Write(ObjectNull);
            return;
        }
        var id = IdOf(value, out var isNew);
        if (!isNew)
        {
            WriteReferenceOrNull(id);
            return;
        }
        _out.Write(BinaryObjectString);
        _out.Write(id);
        _out.Write(value); // length-prefixed UTF-8, as the format wants
    }

    private void WriteReferenceOrNull(int id)
    {
        if (id == 0)
        {
            _out.Write(ObjectNull);
            return;
        }
        _out.Write(MemberReference);
        _out.Write(id);
    }

    private void WriteMemberNames(params ReadOnlySpan<string> names)
    {
        _out.Write(names.Length);
        foreach (var name in names) _out.Write(name);
    }
}
