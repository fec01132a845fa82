using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>
/// A save file that is not an account, whatever is wrong with it, is moved aside under a stamped
/// name, the error names both files, and a new game starts; nothing escapes Load().
/// </summary>
public class DamagedSaveTests
{
    // Three places in room for four: the fixture has one record of every kind the format uses here.
    // Its ids: account 1, library 2, name 3, map 4, list 5, comparer 6, pairs 7, items 8,
    // pairs and keys -9 to -14, places 15 to 17, their names 18 to 20.
    private static readonly byte[] Valid = Accounts.Bytes(Accounts.Sample(places: 3));

    /// <summary>
    /// Record type bytes of the .NET binary format, each the first byte of a record that Find looks
    /// for. ClassWithId reuses the layout of an earlier record of the same class, so the second
    /// pair and the second key have it while the first ones carry the full description.
    /// </summary>
    private const byte ClassWithId = 1, SystemClass = 4, Class = 5, Text = 6, Array = 7, Reference = 9, Library = 12;

    public static TheoryData<string> Cases => new(Damage.Keys);

    /// <summary>
    /// The builders run inside the test, so a pattern that Find cannot locate fails its own case
    /// and not the type initializer. Offsets count from a record's start: 5 passes a type byte and
    /// an id, which lands on the value after a reference, such as the list's count after its item
    /// array; 9 also passes the class id of a ClassWithId record and lands on the enum value of a
    /// key. The count cases follow from three places in room for four: 5 exceeds the room, and 2
    /// leaves a third place past the count.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Damage = new()
    {
        ["empty"] = () => [],
        ["truncated to its first byte"] = () => Valid[..1],
        ["truncated after the header"] = () => Valid[..17],
        ["truncated inside the library name"] = () => Valid[..40],
        ["truncated halfway"] = () => Valid[..(Valid.Length / 2)],
        ["truncated inside the last place"] = () => Valid[..^4],
        ["truncated before the end record"] = () => Valid[..^1],

        ["flipped header"] = () => FlipRecordAt(0),
        ["flipped library record"] = () => FlipRecord(Library, 2),
        ["flipped account record"] = () => FlipRecord(Class, 1),
        ["flipped name record"] = () => FlipRecord(Text, 3),
        ["flipped map record"] = () => FlipRecord(SystemClass, 4),
        ["flipped list record"] = () => FlipRecord(SystemClass, 5),
        ["flipped comparer record"] = () => FlipRecord(SystemClass, 6),
        ["flipped pair array record"] = () => FlipRecord(Array, 7),
        ["flipped first pair record"] = () => FlipRecord(SystemClass, -9),
        ["flipped first key record"] = () => FlipRecord(Class, -10),
        ["flipped second pair record"] = () => FlipRecord(ClassWithId, -11),
        ["flipped second key record"] = () => FlipRecord(ClassWithId, -12),
        ["flipped item array record"] = () => FlipRecord(Array, 8),
        ["flipped item reference"] = () => FlipRecord(Reference, 15),
        ["flipped null slot"] = () => FlipRecordAt(Find(Record(Reference, 17)) + 5),
        ["flipped first place record"] = () => FlipRecord(Class, 15),
        ["flipped second place record"] = () => FlipRecord(ClassWithId, 16),
        ["flipped place name record"] = () => FlipRecord(Text, 18),
        ["flipped end record"] = () => FlipRecordAt(Valid.Length - 1),

        ["wrong root class"] = () => Replace("AccountData", "AccountDatX"),
        ["root is a string"] = () =>
        [
            0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            Text, 1, 0, 0, 0, 11, .. "AccountData"u8, 11,
        ],
        ["a member missing"] = () => Replace("Currency", "Currencx"),
        ["a member of another type"] = () =>
        {
            // The first additional type info of the account is Currency's primitive type: Int32 (8) to UInt32 (15).
            var at = Find(Encoding.ASCII.GetBytes("Leaderboard")) + "Leaderboard".Length + 9;
            // Pins the offset: after a layout change the patch would hit some other byte, and the
            // file could be rejected for the wrong reason.
            Assert.Equal(8, Valid[at]);
            return Patch(at, [15]);
        },
        ["an upgrade key outside the kinds"] = () => PatchInt32(Find(Record(ClassWithId, -12)) + 9, 7),
        ["the same upgrade twice"] = () => PatchInt32(Find(Record(ClassWithId, -12)) + 9, 0),
        ["more pairs than buckets"] = () => PatchInt32(Find(Record(Reference, 6)) + 5, 2),
        ["absurd pair array length"] = () => AbsurdArray(Find(Record(Array, 7)), 3, Find(Record(Array, 8))),
        ["absurd leaderboard array length"] = () =>
        {
            // The three item references are followed by one null record for the fourth slot, which
            // is the byte right after the last reference.
            var nullSlot = Find(Record(Reference, 17)) + 5;
            Assert.Equal(10, Valid[nullSlot]);
            // The single null is replaced rather than kept, since 3 elements and length - 3 nulls
            // already fill the claimed length.
            return AbsurdArray(Find(Record(Array, 8)), 3, nullSlot, replacedBytes: 1);
        },
        ["leaderboard count beyond its room"] = () => PatchInt32(Find(Record(Reference, 8)) + 5, 5),
        ["negative leaderboard count"] = () => PatchInt32(Find(Record(Reference, 8)) + 5, -1),
        ["a player past the count"] = () => PatchInt32(Find(Record(Reference, 8)) + 5, 2),
        ["negative rank"] = () => PatchInt32(Find(Record(Reference, 4)) + 5, -1),
        ["bytes after the end record"] = () => [.. Valid, 0],
        ["larger than an account can be"] = () => [.. Valid, .. new byte[SaveFileReader.MaxFileBytes]],
        ["another format"] = () => Encoding.UTF8.GetBytes(AccountJson.Render(Accounts.Sample())),
        ["arrays nested a hundred thousand deep"] = () => Nested(100_000),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_set_aside_and_a_new_game_starts(string damage)
    {
        using var folder = new SaveFolder();
        var bytes = Damage[damage]();
        File.WriteAllBytes(folder.SavePath, bytes);

        AccountMgr.Load();

        Assert.Equal(["SaveData_Marblefen.qor", SaveFolder.CorruptName], folder.FilesInFolder());
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptPath));
        var error = Assert.Single(folder.Errors);
        // The space after the path keeps a longer path that merely begins with the save path from
        // satisfying this check.
        Assert.Contains(folder.SavePath + " ", error);
        Assert.Contains(folder.CorruptPath, error);
        Assert.Equal(1, folder.Log.Count("<color=green>New Game Started</color>"));
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.StartsWith("Dorvels#", AccountMgr.AccountData.Name);
        // The new game is what the save file holds now.
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out _));
        Accounts.AssertSame(AccountMgr.AccountData, onDisk);
    }

    [Fact]
    public void The_fixture_itself_loads()
    {
        // Every damaged case starts from this file, so it must be a good one.
        Assert.True(SaveFileReader.TryRead(Valid, out var account, out var error), error);
        Accounts.AssertSame(Accounts.Sample(places: 3), account);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_is_set_aside_beside_the_first()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SavePath, [1, 2, 3]);
        AccountMgr.Load();
        File.WriteAllBytes(folder.SavePath, [4, 5, 6]);

        AccountMgr.Load();

        // The stamp is the same for both, so the second takes the suffix -2 and the first stays as
        // it was.
        Assert.Equal(["SaveData_Marblefen.qor", SaveFolder.CorruptName, SaveFolder.CorruptName + "-2"], folder.FilesInFolder());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.CorruptPath));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(folder.CorruptPath + "-2"));
    }

    [Fact]
    public async Task Thousands_of_mutations_of_a_good_file_never_throw_out_of_Load_nor_hang()
    {
        using var folder = new SaveFolder();
        var source = Accounts.Sample(places: 6);
        source.Leaderboard.Add(new Place(source.Name, 3)); // a shared string, so references get mutated too
        var valid = Accounts.Bytes(source);
        var random = new Random(20261223);
        const int rounds = 4_000;
        var loaded = 0;
        var iteration = 0;
        byte[] current = [];

        // On a worker, in the test's world: the guard below must not wait on the thread that plays.
        var world = EngineWorld.Current;
        var run = Task.Run(() => world.Run(() =>
        {
            for (iteration = 0; iteration < rounds; iteration++)
            {
                current = Mutate(valid, random);
                File.WriteAllBytes(folder.SavePath, current);
                try
                {
                    AccountMgr.Load();
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"Load() threw on mutation {iteration}: {Convert.ToHexString(current)}\n{e}");
                }
                var account = AccountMgr.AccountData;
                // Whatever got through is a usable account.
                Assert.NotNull(account.Name);
                Assert.True(account.Rank >= 0);
                Assert.All(account.Upgrades.Keys, k => Assert.True(Enum.IsDefined(k)));
                Assert.All(account.Leaderboard, p => Assert.NotNull(p?.Name));
                if (!File.Exists(folder.CorruptPath)) loaded++;
                foreach (var aside in Directory.GetFiles(folder.Folder, "*.corrupt-*")) File.Delete(aside);
            }
        }));

        // A liveness guard only: the loop takes seconds; a decoder caught in a loop would take forever.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(5))) == run;
        Assert.True(finished, $"Load() did not return within the guard; mutation {iteration}: {Convert.ToHexString(current)}");
        await run;
        Assert.True(loaded > 0 && loaded < rounds, $"{loaded} of {rounds} mutations still loaded; the mutations should break most files but not all");
        Assert.DoesNotContain(folder.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Cannot save", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Fifty_thousand_mutations_decode_to_a_usable_account_or_a_reason_and_never_hang()
    {
        // The reader alone, in memory, so many more mutations fit in the same time as the Load() run.
        var source = Accounts.Sample(places: 6);
        source.Leaderboard.Add(new Place(source.Name, 3));
        // The same Place object a second time is written as a reference to its first record, so
        // references to objects are mutated as well as references to strings.
        source.Leaderboard.Add(source.Leaderboard[2]);
        var valid = Accounts.Bytes(source);
        var random = new Random(1225);
        const int rounds = 50_000;
        var accepted = 0;
        var iteration = 0;
        byte[] current = [];

        var run = Task.Run(() =>
        {
            for (iteration = 0; iteration < rounds; iteration++)
            {
                current = Mutate(valid, random);
                if (SaveFileReader.TryRead(current, out var account, out var error))
                {
                    accepted++;
                    Assert.NotNull(account.Name);
                    Assert.True(account.Rank >= 0);
                    Assert.True(account.Upgrades.Count <= 3);
                    Assert.All(account.Upgrades.Keys, k => Assert.True(Enum.IsDefined(k)));
                    Assert.All(account.Leaderboard, p => Assert.NotNull(p?.Name));
                    Assert.True(account.Leaderboard.Count <= SaveFileReader.MaxLeaderboardCapacity);
                }
                else
                {
                    Assert.False(string.IsNullOrWhiteSpace(error));
                }
            }
        });

        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(5))) == run;
        Assert.True(finished, $"the reader did not return within the guard; mutation {iteration}: {Convert.ToHexString(current)}");
        await run;
        Assert.InRange(accepted, 1, rounds - 1);
    }

    // ----- building damaged files -----

    private static byte[] Record(byte type, int id)
    {
        var bytes = new byte[5];
        bytes[0] = type;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), id);
        return bytes;
    }

    /// <summary>Where a byte pattern is in the fixture; it must be there exactly once.</summary>
    private static int Find(byte[] pattern)
    {
        var at = Valid.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, $"pattern {Convert.ToHexString(pattern)} not in the fixture");
        // The same position from the front and from the back proves there is one match, so a case
        // cannot spoil a different record by accident.
        Assert.Equal(at, Valid.AsSpan().LastIndexOf(pattern));
        return at;
    }

    /// <summary>Turns a record's type byte into one the format does not have.</summary>
    private static byte[] FlipRecordAt(int at) => Patch(at, [(byte)(Valid[at] ^ 0xFF)]);

    private static byte[] FlipRecord(byte type, int id) => FlipRecordAt(Find(Record(type, id)));

    /// <summary>
    /// Works on a copy, since Valid is shared by the cases. The length stays as it is, so later
    /// offsets still hold.
    /// </summary>
    private static byte[] Patch(int at, byte[] bytes)
    {
        var copy = Valid.ToArray();
        bytes.CopyTo(copy, at);
        return copy;
    }

    private static byte[] PatchInt32(int at, int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return Patch(at, bytes);
    }

    /// <summary>
    /// Both names need the same length, as "Currency" and "Currencx" have: the length byte before
    /// the name is not adjusted.
    /// </summary>
    private static byte[] Replace(string from, string to) => Patch(Find(Encoding.ASCII.GetBytes(from)), Encoding.ASCII.GetBytes(to));

    /// <summary>
    /// Claims an array of nearly 2^31 slots and fills the slots past the real elements with one
    /// "that many nulls" record, so the stream still decodes: only a length check keeps the reader
    /// from allocating what the file claims.
    /// </summary>
    private static byte[] AbsurdArray(int arrayRecord, int elements, int insertAt, int replacedBytes = 0)
    {
        const int length = 0x7FFF_FFC7; // Array.MaxLength
        var nulls = new byte[5];
        nulls[0] = 14; // ObjectNullMultiple
        BinaryPrimitives.WriteInt32LittleEndian(nulls.AsSpan(1), length - elements);
        var copy = Valid.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(arrayRecord + 10), length); // type, id, kind, rank, then the length
        return [.. copy[..insertAt], .. nulls, .. copy[(insertAt + replacedBytes)..]];
    }

    /// <summary>Arrays of objects, each holding the next: deep nesting in under a megabyte.</summary>
    private static byte[] Nested(int depth)
    {
        using var stream = new MemoryStream();
        using var output = new BinaryWriter(stream);
        // The 17-byte header: record type 0, root id 1, header id -1, version 1.0.
        output.Write((byte)0);
        output.Write(1);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        // Each level takes nine bytes, for type, id and a length of 1, and its single element is
        // the record that follows. 100,000 levels make about 900 KB. A reader that called itself
        // once per level could overflow the stack, which .NET does not let a program catch.
        for (var id = 1; id <= depth; id++)
        {
            output.Write((byte)16); // ArraySingleObject
            output.Write(id);
            output.Write(1);
        }
        output.Write((byte)10); // the innermost slot is null
        output.Write((byte)11);
        output.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Values at the edges of counts and lengths, and two ids used in the fixture, -9 for a pair
    /// and 15 for a place, which can aim references at existing records.
    /// </summary>
    private static readonly int[] Interesting = [0, -1, 1, 2, 255, 256, 0x7FFF_FFFF, int.MinValue, 0x4000_0000, -9, 15];

    /// <summary>One to three random edits: bit flips, byte and integer overwrites, cuts, insertions, copies.</summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        // Next excludes its upper bound, so this gives 1 to 3. A cut can empty the list, and the
        // loop then stops, as there is no byte left to pick.
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                {
                    var value = Interesting[random.Next(Interesting.Length)];
                    // Little-endian like the format's integers, and cut short at the end of the
                    // file: 256 becomes 00 01 00 00.
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = (byte)(value >> (8 * k));
                    break;
                }
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 17), bytes.Count - at));
                    break;
                case 5:
                {
                    var insert = new byte[random.Next(1, 17)];
                    random.NextBytes(insert);
                    bytes.InsertRange(at, insert);
                    break;
                }
                default:
                {
                    // Takes 1 to 64 bytes, fewer near the end. The slice goes in at another random
                    // place while the source stays, so a record and its id can occur twice.
                    var count = Math.Min(random.Next(1, 65), bytes.Count - at);
                    var slice = bytes.GetRange(at, count);
                    bytes.InsertRange(random.Next(bytes.Count), slice);
                    break;
                }
            }
        }
        return bytes.ToArray();
    }
}
