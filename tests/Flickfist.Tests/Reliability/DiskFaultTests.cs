using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A data folder that refuses writes, and a disk that gives out in the middle of a save: the game plays on
/// with the live account, says so once for every save that failed, and never loses what was saved before.
/// </summary>
public sealed class DiskFaultTests : IDisposable
{
    private const int Seed = 31;
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        OutsideServices.Shutdown();
        foreach (var f in _folders)
        {
            try
            {
                Directory.Delete(f, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private string Folder()
    {
        var f = Fresh.TempDir();
        _folders.Add(f);
        return f;
    }

    /// <summary>A returning player's save after one played match, the same bytes for every run that starts from it.</summary>
    private byte[] PlayedSave()
    {
        var folder = Folder();
        new Autoplay(Fresh.Game(seed: 7, dataDir: folder)).PlayMatches(1);
        return File.ReadAllBytes(Path.Combine(folder, "SaveData_Marblefen.qor"));
    }

    private string FolderWith(byte[] save)
    {
        var folder = Folder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData_Marblefen.qor"), save);
        return folder;
    }

    private static List<string> Errors(Fresh.LogCapture log) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    private static void AssertSaveError(string line, string path)
    {
        Assert.StartsWith("Cannot save the account to " + path + " (", line);
        Assert.EndsWith("the game goes on and saves again at the next change.", line);
    }

    [SkippableFact]
    public void A_read_only_data_folder_fails_every_save_once_and_loudly_while_the_game_plays_on_with_the_live_account()
    {
        var save = PlayedSave();

        // The same two matches in a folder that takes writes, counting the saves they make.
        var writable = FolderWith(save);
        var play = new Autoplay(Fresh.Game(Seed, writable));
        var saves = 0;
        AccountMgr.WrapTemporary = s =>
        {
            saves++;
            return s;
        };
        play.PlayMatches(2);
        var expected = AccountMgr.AccountData;
        Assert.True(saves >= 2, $"two matches made only {saves} saves");

        var folder = FolderWith(save);
        var host = Fresh.Game(Seed, folder);
        var path = AccountMgr.FullPath;
        using var log = new Fresh.LogCapture();
        int loads;
        using (var readOnly = ReadOnlyFolder.TryMake(folder, out var why))
        {
            Skip.If(readOnly == null, why);
            var loadsBefore = SceneManager.ActiveScene!.LoadCount;
            new Autoplay(host).PlayMatches(2);
            loads = SceneManager.ActiveScene!.LoadCount - loadsBefore;

            // Nothing that was saved is gone, and no half-written file is left behind.
            Assert.Equal(save, File.ReadAllBytes(path));
            Assert.Equal(["SaveData_Marblefen.qor", "analytics.jsonl"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }

        // Every save failed once, and every scene start since kept the live account and tried again.
        var errors = Errors(log);
        foreach (var e in errors) AssertSaveError(e, path);
        var kept = log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The last save to " + path + " failed", StringComparison.Ordinal));
        Assert.Equal(loads, kept);
        Assert.Equal(saves + kept, errors.Count);

        // The live account went on as it would have with a working disk.
        Assert.Equal(expected.Games, AccountMgr.AccountData.Games);
        Assert.Equal(expected.Currency, AccountMgr.AccountData.Currency);
        Assert.Equal(expected.Trophy, AccountMgr.AccountData.Trophy);

        // Writable again: the next save writes the live account, and a new start reads it back.
        AccountMgr.Save();
        var live = AccountMgr.AccountData;
        Fresh.NextRun();
        AccountMgr.Load();
        Assert.Equal(live.Games, AccountMgr.AccountData.Games);
        Assert.Equal(live.Currency, AccountMgr.AccountData.Currency);
        Assert.Equal(live.Trophy, AccountMgr.AccountData.Trophy);
    }

    [Fact]
    public void A_save_that_gives_out_half_way_leaves_the_last_good_file_and_the_game_on_the_live_account()
    {
        var save = PlayedSave();
        var folder = FolderWith(save);
        var host = Fresh.Game(Seed, folder);
        var path = AccountMgr.FullPath;
        var gamesBefore = AccountMgr.AccountData.Games;
        Assert.True(AccountMgr.TryReadSave(out var onDisk, out _));
        var attempts = 0;
        AccountMgr.WrapTemporary = s =>
        {
            attempts++;
            return new DiskFullStream(s, failAfter: save.Length / 2);
        };
        using var log = new Fresh.LogCapture();

        new Autoplay(host).PlayMatches(2);

        Assert.True(attempts >= 2, $"two matches made only {attempts} saves");
        var errors = Errors(log);
        Assert.Equal(attempts, errors.Count);
        foreach (var e in errors)
        {
            AssertSaveError(e, path);
            Assert.Contains("No space left on device", e);
        }
        Assert.Equal(save, File.ReadAllBytes(path));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(gamesBefore + 2, AccountMgr.AccountData.Games);
        Assert.Equal(onDisk.Games, gamesBefore);

        // The disk has room again: the next change saves the live account whole.
        AccountMgr.WrapTemporary = null;
        var live = AccountMgr.AccountData;
        AccountMgr.Save();
        Assert.True(AccountMgr.TryReadSave(out var after, out var why), why);
        Assert.Equal(live.Games, after.Games);
        Assert.Equal(live.Currency, after.Currency);
        Assert.Equal(live.Trophy, after.Trophy);
    }

    /// <summary>Passes writes through until the limit, puts what fitted on the disk, then fails as a full disk does.</summary>
    private sealed class DiskFullStream(Stream inner, int failAfter) : Stream
    {
        private long _written;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = (int)Math.Max(0, failAfter - _written);
            if (buffer.Length <= room)
            {
                inner.Write(buffer);
                _written += buffer.Length;
                return;
            }
            inner.Write(buffer[..room]);
            _written += room;
            inner.Flush();
            throw new IOException("No space left on device");
        }

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;

        public override long Position
        {
            get => _written;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
