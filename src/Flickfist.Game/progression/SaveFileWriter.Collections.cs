/*
 * Writes the array records that hold the upgrade pairs and the leaderboard's places, once
 * WriteAccount has written the map's and list's own records and reserved the array ids passed in
 * here. Pairs are value types, so WritePairs nests each one, key included, inside the array.
 * Places are objects, so WritePlaces fills the array with references and writes the bodies behind
 * it. Both draw ids from the counter shared with the rest of the class, so the order of id calls
 * decides the numbers in the file.
 */
namespace Flickfist.Game;

// The collections' contents: the upgrade pairs and the leaderboard's places, in the arrays the formatter writes.
internal sealed partial class SaveFileWriter
{
    private void WritePairs(int arrayId, Dictionary<UpgradeType, int> upgrades, int libraryId)
    {
        _out.Write(BinaryArray);
        _out.Write(arrayId);
        _out.Write(ArraySingle);
        _out.Write(1); // rank
        _out.Write(upgrades.Count);
        _out.Write(TypeSystemClass);
        _out.Write(_pairName);

        // Ids start at 1 or -1, so 0 can mean that no layout has been written yet.
        var pairMetadataId = 0;
        var keyMetadataId = 0;
        foreach (var (key, value) in upgrades)
        {
            // The pair takes its id before its key: with the counter at 8, the first pair is -8
            // and its key -9, the next -10 and -11.
            var pairId = ValueTypeId();
            if (pairMetadataId == 0)
            {
                pairMetadataId = pairId;
                _out.Write(SystemClassWithMembersAndTypes);
                _out.Write(pairId);
                _out.Write(_pairName);
                WriteMemberNames("key", "value");
                _out.Write(TypeClass);
                _out.Write(TypePrimitive);
                // Details follow the type bytes in member order: class name and library for the
                // key, then the primitive type for the value.
                _out.Write("UpgradeType");
                _out.Write(libraryId);
                _out.Write(PrimitiveInt32);
            }
            else
            {
                _out.Write(ClassWithId);
                _out.Write(pairId);
                _out.Write(pairMetadataId);
            }

            // The key is a boxed enum: a record of UpgradeType holding its integer as "value__".
            var keyId = ValueTypeId();
            if (keyMetadataId == 0)
            {
                keyMetadataId = keyId;
                _out.Write(ClassWithMembersAndTypes);
                _out.Write(keyId);
                _out.Write("UpgradeType");
                WriteMemberNames("value__");
                _out.Write(TypePrimitive);
                _out.Write(PrimitiveInt32);
                _out.Write(libraryId);
            }
            else
            {
                _out.Write(ClassWithId);
                _out.Write(keyId);
                _out.Write(keyMetadataId);
            }
            // The cast selects the four-byte integer overload; the pair's own value must follow
            // the key record directly.
            _out.Write((int)key);
            _out.Write(value);
        }
    }

    private void WritePlaces(int arrayId, List<Place> leaderboard, int libraryId)
    {
        // The list's backing array: its length is the capacity, the slots after the count are null.
        var capacity = leaderboard.Capacity;
        _out.Write(BinaryArray);
        _out.Write(arrayId);
        _out.Write(ArraySingle);
        _out.Write(1); // rank
        _out.Write(capacity);
        _out.Write(TypeClass);
        _out.Write("Place");
        _out.Write(libraryId);

        // Places seen for the first time, in slot order. All get ids in the loop below, before any
        // name takes one from the same counter.
        var pending = new List<(Place Place, int Id)>(leaderboard.Count);
        var nulls = 0;
        for (var i = 0; i < capacity; i++)
        {
            var place = i < leaderboard.Count ? leaderboard[i] : null;
            if (place is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            var id = IdOf(place, out var isNew);
            // A place listed twice is referenced twice, but its body is written once.
            if (isNew) pending.Add((place, id));
            _out.Write(MemberReference);
            _out.Write(id);
        }
        // Covers the unused tail: 3 places in a capacity of 4 end with one null, so the slots add
        // up to the declared length.
        WriteNulls(nulls);

        var metadataId = 0;
        foreach (var (place, id) in pending)
        {
            if (metadataId == 0)
            {
                metadataId = id;
                _out.Write(ClassWithMembersAndTypes);
                _out.Write(id);
                _out.Write("Place");
                WriteMemberNames("Name", "Trophy");
                _out.Write(TypeString);
                _out.Write(TypePrimitive);
                _out.Write(PrimitiveInt32);
                _out.Write(libraryId);
            }
            else
            {
                _out.Write(ClassWithId);
                _out.Write(id);
                _out.Write(metadataId);
            }
            WriteStringMember(place.Name);
            _out.Write(place.Trophy);
        }
    }

    /// <summary>A run of null array slots, in the shortest record the formatter uses for it.</summary>
    private void WriteNulls(int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            // One byte holds runs up to 255; without the cast four bytes would be written.
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }
}
