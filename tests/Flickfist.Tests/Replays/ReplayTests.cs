using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>A recorded run plays back to the same states; a file that cannot be played is refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// Bounds the recording loop, so an autoplayer that gets stuck fails the test and does not hang
    /// it.
    /// </summary>
    private const int FrameLimit = 40_000;

    /// <summary>
    /// Records autoplayed matches in this process, from a returning player's save, with
    /// <paramref name="extra"/> feeding more input before chosen frames, as a host would.
    /// </summary>
    internal static (string File, byte[] Save) Record(int seed, int matches, Action<int>? extra = null, float frameSeconds = FrameLoop.FrameSeconds, ReplayStore? store = null)
    {
        Fresh.Engine(seed);
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(seed);
        var file = Path.Combine(Fresh.TempDir(), "run" + ReplayFile.Extension);
        var recorder = ReplayRecorder.Start(seed, file, store);
        Input.Tap = recorder;
        try
        {
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            var autoplayer = new Flickfist.Game.Autoplayer();
            for (var f = 0; MatchStats.PaidOut < matches; f++)
            {
                Assert.True(f < FrameLimit, "the recorded run never finished its matches");
                autoplayer.BeforeFrame();
                extra?.Invoke(f);
                FrameLoop.Tick(frameSeconds);
            }
        }
        finally
        {
            recorder.Finish();
            Input.Tap = null;
        }
        return (file, File.ReadAllBytes(AccountMgr.FullPath));
    }

    /// <summary>Plays a replay in this process from a blank engine and its recorded save.</summary>
    internal static (ReplayPlayer Player, byte[] Save) Play(Replay replay, Action<int>? meddle = null)
    {
        var host = Fresh.Engine(replay.Header.Seed);
        var player = new ReplayPlayer(replay);
        player.Start();
        Input.Tap = player;
        try
        {
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            while (!player.Finished && !player.Diverged)
            {
                meddle?.Invoke(player.Frame);
                host.RunFrame();
            }
        }
        finally
        {
            Input.Tap = null;
        }
        return (player, File.ReadAllBytes(AccountMgr.FullPath));
    }

    [Fact]
    public void A_run_with_keys_focus_and_window_size_changes_replays_to_the_same_checksums_and_save()
    {
        // Supplies each kind of input looked for below except Pointer, which is left to the
        // autoplayer. Left stays held from frame 400 to 460, so the hold has to last across frames
        // in the replay as well.
        var (file, save) = Record(21, 2, f =>
        {
            switch (f)
            {
                case 200:
                    Screen.Width = 720;
                    Screen.Height = 1280;
                    break;
                case 400:
                    Input.QueueKey(Key.Space);
                    Input.SetKeyHeld(Key.Left, true);
                    Input.QueueChar('x');
                    break;
                case 460: Input.SetKeyHeld(Key.Left, false); break;
                case 700: Application.SetFocus(true); break;
                case 900: Application.SetFocus(false); break;
                case 960: Application.SetFocus(true); break;
                case 1500:
                    Screen.Width = 540;
                    Screen.Height = 960;
                    break;
            }
        });
        var replay = ReplayFile.Read(file);
        Assert.Equal(2, replay.Matches.Count);
        foreach (var kind in new[] { InputEventKind.ScreenSize, InputEventKind.KeyHeld, InputEventKind.QueueKey, InputEventKind.Char, InputEventKind.Focus, InputEventKind.Pointer })
            Assert.Contains(replay.Events, e => e.Kind == kind);

        var (player, replayedSave) = Play(replay);
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.Equal(replay.Frames, player.Frame);
        Assert.Equal(2, player.MatchesChecked);
        Assert.Equal(save, replayedSave);
    }

    [Fact]
    public void A_changed_input_is_caught_at_the_frame_it_takes_effect_or_soon_after()
    {
        var replay = ReplayFile.Read(Record(5, 1).File);
        // Move one press in the middle of the match far across the screen.
        var i = Array.FindIndex(replay.Events, replay.Events.Length / 2, e => e.Kind == InputEventKind.Pointer && e.Flag);
        // The search covers only the second half of the events and gives -1 if no press is there.
        Assert.True(i >= 0);
        var e = replay.Events[i];
        // Besides moving to (3, 3), the event loses its flag, so the press is no longer a press.
        replay.Events[i] = new InputEvent(e.Kind, new Vector2(3, 3), false);
        // EventStart gives the index of each frame's first event, so the last entry not above i is
        // the frame holding event i. With starts 0, 2, 2, 5 and i = 3 that is frame 2; frame 1
        // shares its start because it has no events.
        var frame = Array.FindLastIndex(replay.EventStart, s => s <= i);

        var (player, _) = Play(replay);
        Assert.True(player.Diverged, "a changed press went unnoticed");
        // Altered input need not alter the game's state at once, hence the 120 frames of grace.
        Assert.InRange(player.DivergedAt, frame, frame + 120);
    }

    [Fact]
    public void A_game_that_plays_differently_from_the_same_input_is_caught_at_that_frame()
    {
        var replay = ReplayFile.Read(Record(6, 1).File);
        // Something in the game going another way, with the input as recorded: the coin jumps a hair.
        var at = replay.Frames / 2;
        var (player, _) = Play(replay, f =>
        {
            if (f != at) return;
            var coin = GameMgr.Instance!.SpinCoin.Transform;
            coin.Position += new Vector3(0.01f, 0, 0);
        });
        Assert.True(player.Diverged, "a moved coin went unnoticed");
        // Here the state itself was changed, so the window is only two frames wide.
        Assert.InRange(player.DivergedAt, at, at + 2);
    }

    [Fact]
    public void The_second_pads_input_is_recorded_as_its_own_and_held_across_a_load_into_a_kept_match()
    {
        // The second pad leant and its A held from the first match's play to the end: the single player's
        // hand reads the first pad only, so as the second pad's it changes nothing the game does.
        var store = new ReplayStore(Path.Combine(Fresh.TempDir(), ReplayStore.FolderName));
        var leaning = false;
        var (file, save) = Record(14, 2, _ =>
        {
            if (leaning || GameMgr.Instance?.CurrentStage is not (States.PlayerFlick or States.EnemyFlick)) return;
            leaning = true;
            Input.SetPad(1, true, new Vector2(0.5f, 0.4f));
            Input.SetPadButton(1, PadButton.A, true);
        }, store: store);
        var replay = ReplayFile.Read(file);
        Assert.Contains(replay.Events, e => e is { Kind: InputEventKind.PadButton, Pad: 1, Button: PadButton.A, Flag: true });
        Assert.Contains(replay.Events, e => e is { Kind: InputEventKind.PadStick, Pad: 1, Flag: true });
        Assert.DoesNotContain(replay.Events, e => e.Kind is InputEventKind.PadStick or InputEventKind.PadButton && e.Pad == 0 && e.Flag);

        var (player, replayedSave) = Play(replay);
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.Equal(save, replayedSave);

        // The second match's file starts with the pad held and leant, and plays by itself.
        var second = ReplayFile.Read(Directory.GetFiles(store.Folder).Order().Last());
        var carried = second.Header.Start!.Engine;
        Assert.Equal((true, 1u << 16, new Vector2(0.5f, 0.4f)), (carried.PadConnected2, carried.PadHeld, carried.PadStick2));
        var (alone, _) = Play(second);
        Assert.False(alone.Diverged, $"diverged at frame {alone.DivergedAt}: {alone.DivergenceReason}");
        Assert.Equal(1, alone.MatchesChecked);

        // Played as the first pad's, the same events hold the hand's charge: another game.
        for (var i = 0; i < replay.Events.Length; i++)
        {
            var e = replay.Events[i];
            if (e.Kind is InputEventKind.PadStick or InputEventKind.PadButton) replay.Events[i] = new InputEvent(e.Kind, e.Position, e.Flag, button: e.Button);
        }
        var (misread, _) = Play(replay);
        Assert.True(misread.Diverged, "the second pad's events played as the first's changed nothing");
    }

    [Fact]
    public void A_kept_match_of_a_run_whose_frames_are_not_sixtieths_plays_by_itself()
    {
        // A window that draws 50 frames a second: every frame's clock is the one before's, so none is
        // written again after the first, and a file that starts mid-run must say its first frame's.
        var store = new ReplayStore(Path.Combine(Fresh.TempDir(), ReplayStore.FolderName));
        Record(12, 2, frameSeconds: 0.02f, store: store);
        var kept = Directory.GetFiles(store.Folder).Order().ToArray();
        Assert.Equal(2, kept.Length);
        var second = ReplayFile.Read(kept[1]);
        Assert.All(second.FrameSeconds, dt => Assert.Equal(0.02f, dt));
        var (player, _) = Play(second);
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.Equal(1, player.MatchesChecked);
    }

    [Fact]
    public void A_scene_load_that_starts_from_another_remainder_than_recorded_is_caught_at_the_load()
    {
        var replay = ReplayFile.Read(Record(6, 2).File);
        // The first load before the first frame, the second after the first match.
        Assert.Equal(2, replay.Starts.Count);
        var load = replay.Starts[1].Frame;
        // A hair of remainder: too little to change a step or any frame's check byte, and not part of it.
        var (player, _) = Play(replay, f =>
        {
            if (f == load - 1) EngineWorld.Current.FrameState.Accumulator += 1e-5f;
        });
        Assert.True(player.Diverged, "a load from another remainder went unnoticed");
        Assert.Equal(load, player.DivergedAt);
        Assert.Contains("the frame clock's remainder differs", player.DivergenceReason);
    }

    [Fact]
    public void The_executable_records_five_matches_compactly_verifies_them_and_keeps_each_match_in_the_data_folder()
    {
        var data = Fresh.TempDir();
        var file = Path.Combine(data, "five" + ReplayFile.Extension);
        var (code, _, err) = GameExecutable.Run(["--data-dir", data, "--headless", "--autoplay", "--matches", "5", "--seed", "77", "--record", file]);
        Assert.True(code == 0, err);
        var save = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(data, "SaveData_Marblefen.qor"))));
        // The tutorial and five matches, every frame of them.
        Assert.InRange(new FileInfo(file).Length, 1_000, 100_000);

        var verified = Verify(file);
        Assert.Equal(5, verified.GetProperty("matches").GetInt32());
        Assert.Equal(save, verified.GetProperty("save").GetString());

        var kept = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName)).Order().ToArray();
        Assert.Equal(5, kept.Length);
        var run = ReplayFile.Read(file);
        var frames = 0;
        for (var m = 0; m < kept.Length; m++)
        {
            // Each holds its own match, from its scene load to its payout, and plays by itself.
            var one = ReplayFile.Read(kept[m]);
            Assert.NotNull(one.Header.Start);
            Assert.Equal(m, one.Header.Start!.PaidOut);
            Assert.Equal(m + 1, one.FocusMatch);
            Assert.Equal(run.Matches[m].Checksum, Assert.Single(one.Matches).Checksum);
            Assert.Equal(1, Verify(kept[m]).GetProperty("matches").GetInt32());
            frames += one.Frames;
        }
        Assert.InRange(frames, 1, run.Frames);
        Assert.Equal(save, Verify(kept[4]).GetProperty("save").GetString());
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_long_run_keeps_its_last_twenty_matches_small_and_the_last_plays_alone()
    {
        var data = Fresh.TempDir();
        var (code, _, err) = GameExecutable.Run(["--data-dir", data, "--headless", "--autoplay", "--matches", "300", "--seed", "300"]);
        Assert.True(code == 0, err);
        var kept = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName)).Order().ToArray();
        Assert.Equal(ReplayStore.DefaultKeep, kept.Length);
        Assert.InRange(kept.Sum(f => new FileInfo(f).Length), 1, 1_000_000);

        var last = ReplayFile.Read(kept[^1]);
        Assert.Equal(299, last.Header.Start!.PaidOut);
        var verified = Verify(kept[^1]);
        Assert.Equal(1, verified.GetProperty("matches").GetInt32());
        var save = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(data, "SaveData_Marblefen.qor"))));
        Assert.Equal(save, verified.GetProperty("save").GetString());
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_with_its_uneven_frames_verifies_headless_and_plays_back_in_the_window()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no display: DISPLAY is not set (run the tests under 'xvfb-run -a' to include the window)");
        var data = Fresh.TempDir();
        var file = Path.Combine(data, "window" + ReplayFile.Extension);
        var (code, _, err) = GameExecutable.Run(["--data-dir", data, "--autoplay", "--frames", "240", "--seed", "8", "--record", file], timeout: TimeSpan.FromMinutes(3));
        Assert.True(code == 0, err);
        var replay = ReplayFile.Read(file);
        Assert.Equal(240, replay.Frames);
        // The window's clock is the machine's: frames of other lengths than 1/60 s were recorded as they came.
        Assert.True(replay.FrameSeconds.Distinct().Count() > 1);
        Assert.Equal(240, Verify(file).GetProperty("frames").GetInt32());

        var shot = Path.Combine(data, "replay.png");
        // Asks for 60 of the 240 recorded frames, so the replay ends early: "stopped", yet with
        // status 0.
        var (watched, stdout, err2) = GameExecutable.Run(["--replay", file, "--frames", "60", "--screenshot", shot], timeout: TimeSpan.FromMinutes(3));
        Assert.True(watched == 0, err2);
        Assert.Contains("\"replay\":\"stopped\"", stdout);
        Assert.True(new FileInfo(shot).Length > 1000, "no screenshot of the watched replay");
    }

    /// <summary>
    /// Replays a file headless, requires status 0 and returns the JSON on the last non-empty line
    /// of stdout; earlier lines are ignored. Clone makes the element independent of its
    /// JsonDocument.
    /// </summary>
    private static JsonElement Verify(string file)
    {
        var (code, stdout, err) = GameExecutable.Run(["--headless", "--replay", file]);
        Assert.True(code == 0, $"exit {code}: {err}");
        return JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement.Clone();
    }

    [Fact]
    public void A_replay_that_diverges_exits_with_status_1_naming_the_frame()
    {
        var file = Record(9, 1).File;
        var bytes = File.ReadAllBytes(file);
        var replay = ReplayFile.Parse(bytes, "x");
        // Only the seed changes, from 9 to 10. The file stays well formed, so it is played and
        // goes astray, which gives status 1 and not the 2 of a refused file.
        replay.Header.Seed = 10;
        var bad = Path.Combine(Fresh.TempDir(), "other-seed" + ReplayFile.Extension);
        File.WriteAllBytes(bad, ReplaceHeader(bytes, replay.Header));

        var (code, _, err) = GameExecutable.Run(["--headless", "--replay", bad]);
        Assert.Equal(1, code);
        Assert.Matches(@"the replay diverged at frame \d+", err);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "is not a Flickfist replay" },
        { "text", "is not a Flickfist replay" },
        { "save", "is not a Flickfist replay" },
        { "format", "is a replay of format 9; this game reads format 2 only" },
        // The format before one-match files: a whole run each, which this build cannot start mid-run.
        { "old-format", "is a replay of format 1, which an older build wrote (it holds whole runs); this game reads format 2 only" },
        // The same version number from another commit: another build, which may play another game.
        { "other-build", "was recorded by Flickfist 0.1.0+aaaaaaa; this is " + Application.Version + "," },
        { "cut-in-block", "is cut short at byte" },
        { "no-end", "is cut short: it has no end block" },
        { "flipped-byte", "is damaged: the block at byte" },
        // A load written down with a clock that is not a number, its block otherwise whole.
        { "start-nan", "is damaged: the block at byte" },
        { "missing", "cannot read the replay" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_is_refused_with_its_reason_and_status_2(string kind, string message)
    {
        var (file, save) = Record(3, 1);
        var good = File.ReadAllBytes(file);
        var replay = ReplayFile.Parse(good, "x");
        var lastBlock = BlockStarts(good).Last();
        byte[]? bytes = kind switch
        {
            "empty" => [],
            "text" => "FLKR is a nice name\n"u8.ToArray(),
            "save" => save,
            "format" => [.. good.AsSpan(0, 8), 9, 0, .. good.AsSpan(10)],
            "old-format" => [.. good.AsSpan(0, 8), 1, 0, .. good.AsSpan(10)],
            "other-build" => ReplaceHeader(good, new ReplayHeader { GameVersion = "0.1.0+aaaaaaa", Seed = 3, ScreenWidth = 540, ScreenHeight = 960, Save = replay.Header.Save }),
            "cut-in-block" => good[..(good.Length / 2)],
            "no-end" => good[..lastBlock],
            "flipped-byte" => Flip(good, good.Length / 2),
            "start-nan" => WithFirstStart(good, replay, s => s.Engine.Accumulator = float.NaN),
            _ => null,
        };
        var path = Path.Combine(Fresh.TempDir(), kind + ReplayFile.Extension);
        if (bytes != null) File.WriteAllBytes(path, bytes);

        var (code, stdout, err) = GameExecutable.Run(["--headless", "--replay", path]);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.Equal("", stdout.Trim());
    }

    /// <summary>
    /// Replays damaged inside their frames, with every block's lengths and CRC made good again, as a broken
    /// or hostile writer would leave them: each is refused as a replay, or plays to its end or to where it
    /// diverges. Some carry a NaN (a pointer, a clock) where a number was, which once reached the match.
    /// </summary>
    [Fact]
    public void Replays_mutated_inside_their_frames_are_refused_or_play_without_an_error()
    {
        var good = File.ReadAllBytes(Record(11, 1).File);
        var frameBlocks = BlockStarts(good).Where(at => good[at] == ReplayFile.FramesBlock).ToList();
        var random = new Random(2027);
        var played = 0;
        var refused = 0;
        for (var n = 0; n < 1000; n++)
        {
            var mutant = MutateFrames(good, frameBlocks[random.Next(frameBlocks.Count)], random);
            Replay replay;
            try
            {
                replay = ReplayFile.Parse(mutant, "mutant");
            }
            catch (ReplayFileException)
            {
                refused++;
                continue;
            }
            // Playing is slow next to reading; the ones that read are played until enough have been.
            if (played == 40) continue;
            played++;
            var (player, _) = Play(replay);
            Assert.True(player.Finished || player.Diverged);
        }
        Assert.InRange(refused, 1, 999);
        Assert.Equal(40, played);
    }

    /// <summary>The file with one frames block's raw bytes changed: a few set at random, or four made a NaN.</summary>
    private static byte[] MutateFrames(byte[] file, int at, Random random)
    {
        var rawLength = BitConverter.ToInt32(file, at + 1);
        var storedLength = BitConverter.ToInt32(file, at + 5);
        var raw = new byte[rawLength];
        using (var z = new System.IO.Compression.DeflateStream(new MemoryStream(file, at + 13, storedLength), System.IO.Compression.CompressionMode.Decompress))
            z.ReadExactly(raw);
        if (random.Next(3) == 0)
        {
            BitConverter.TryWriteBytes(raw.AsSpan(random.Next(raw.Length - 4)), float.NaN);
        }
        else
        {
            for (var k = random.Next(1, 4); k > 0; k--) raw[random.Next(raw.Length)] = (byte)random.Next(256);
        }
        return [.. file.AsSpan(0, at), .. ReplayFile.Block(ReplayFile.FramesBlock, raw), .. file.AsSpan(at + 13 + storedLength)];
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay intact. XOR with a non-zero mask changes the byte
    /// whatever it was: 0x00 becomes 0x5a, and 0x5a becomes 0x00.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5a;
        return c;
    }

    /// <summary>
    /// Walks the blocks of a well-formed file in order. Each takes 13 bytes besides its payload,
    /// whose length is the 32-bit number at offset 5. A block at 10 with a payload of 100 bytes is
    /// followed by one at 10 + 13 + 100 = 123.
    /// </summary>
    private static List<int> BlockStarts(byte[] file)
    {
        var starts = new List<int>();
        for (var at = ReplayFile.FileStart().Length; at < file.Length; at += 13 + BitConverter.ToInt32(file, at + 5)) starts.Add(at);
        return starts;
    }

    /// <summary>The file with its first scene start (the block after the header) written again as <paramref name="change"/> leaves it.</summary>
    private static byte[] WithFirstStart(byte[] file, Replay replay, Action<SceneStart> change)
    {
        var blocks = BlockStarts(file);
        Assert.Equal(4, file[blocks[1]]);
        var start = replay.Starts[0].Start;
        change(start);
        return [.. file.AsSpan(0, blocks[1]), .. ReplayFile.EncodeStart(replay.Starts[0].Frame, start), .. file.AsSpan(blocks[2])];
    }

    /// <summary>The file with its header block replaced, every other block as it was.</summary>
    private static byte[] ReplaceHeader(byte[] file, ReplayHeader header)
    {
        var start = ReplayFile.FileStart().Length;
        // The size of the old header block, needed because the new one may be longer or shorter;
        // the rest is copied from where the old one ended.
        var oldLength = 13 + BitConverter.ToInt32(file, start + 5);
        return [.. file.AsSpan(0, start), .. ReplayFile.EncodeHeader(header), .. file.AsSpan(start + oldLength)];
    }

    [Fact]
    public async Task A_save_held_locked_for_a_moment_is_still_the_one_the_recording_starts_from()
    {
        Fresh.Engine(6);
        AccountMgr.Load();
        AccountMgr.AccountData.Currency = 4321;
        AccountMgr.Save();
        var saved = File.ReadAllBytes(AccountMgr.FullPath);
        // Another program holding the file, as a backup tool or an editor may, for less than the load waits out.
        var holder = new FileStream(AccountMgr.FullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var release = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(2));
            holder.Dispose();
        });

        var file = Path.Combine(Fresh.TempDir(), "locked" + ReplayFile.Extension);
        var recorder = ReplayRecorder.Start(6, file, store: null);
        recorder.Finish();
        await release;

        // The game then loads this very save; a recording that started from none diverges at its first frame.
        Assert.Equal(saved, ReplayFile.Read(file).Header.Save);
    }

    [Fact]
    public void The_data_folder_keeps_exactly_the_last_twenty_matches()
    {
        var folder = Path.Combine(Fresh.TempDir(), ReplayStore.FolderName);
        var store = new ReplayStore(folder);
        var written = new List<string>();
        // One byte stands for each match, as the test is about which files stay and not what they
        // hold.
        for (var m = 1; m <= 23; m++) written.Add(Path.GetFileName(store.Keep([(byte)m], m)!));
        // Another run's newer file pushes this run's oldest out too.
        var later = new ReplayStore(folder);
        // Puts the next file later in time than the 23 before it. Its match number starts at 1
        // again, so that number alone could not mark it as the newest.
        Thread.Sleep(20);
        written.Add(Path.GetFileName(later.Keep([99], 1)!));

        var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(20, kept.Length);
        // 24 files were written, 23 and then 1, so the first four must be gone.
        Assert.Equal(written.Skip(4).Order(), kept);
    }

    [Fact]
    public void A_link_planted_at_a_replays_temporary_name_is_never_written_through()
    {
        var dir = Fresh.TempDir();
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "untouched");
        var store = new ReplayStore(Path.Combine(dir, ReplayStore.FolderName));
        var first = store.Keep([1], 1)!;
        // The next match's temporary name follows from the first's: the run's stamp, the process, the match.
        var next = first.Replace("-0001" + ReplayFile.Extension, "-0002" + ReplayFile.Extension, StringComparison.Ordinal);
        File.CreateSymbolicLink(next + ".tmp", outside);

        var kept = store.Keep([2, 2], 2);

        Assert.Equal("untouched", File.ReadAllText(outside));
        Assert.Equal(next, kept);
        Assert.Equal([2, 2], File.ReadAllBytes(next));
        Assert.False(File.Exists(next + ".tmp"));
    }

    [Fact]
    public void A_replay_dated_in_the_future_is_dropped_first()
    {
        var folder = Path.Combine(Fresh.TempDir(), ReplayStore.FolderName);
        Directory.CreateDirectory(folder);
        var future = Path.Combine(folder, "match-20991231-235959-1-0001" + ReplayFile.Extension);
        File.WriteAllBytes(future, [1]);
        File.SetLastWriteTimeUtc(future, DateTime.UtcNow.AddYears(1));
        var store = new ReplayStore(folder);
        for (var m = 1; m <= ReplayStore.DefaultKeep; m++) store.Keep([(byte)m], m);

        Assert.False(File.Exists(future), "a file dated next year outlived the newest matches");
        Assert.Equal(ReplayStore.DefaultKeep, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void After_an_error_the_match_so_far_is_kept_and_plays_back_to_the_error()
    {
        // Sets up as Record does, but with a store in place of a file, and ends with
        // KeepAfterError where Record calls Finish.
        var host = Fresh.Engine(4);
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(4);
        var store = new ReplayStore(Path.Combine(Application.PersistentDataPath, ReplayStore.FolderName));
        var recorder = ReplayRecorder.Start(4, null, store);
        Input.Tap = recorder;
        string? kept;
        try
        {
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            var autoplayer = new Flickfist.Game.Autoplayer();
            // Stops after a fixed 900 frames without waiting for a payout; the kept replay must
            // hold exactly that many.
            for (var f = 0; f < 900; f++)
            {
                autoplayer.BeforeFrame();
                host.RunFrame();
            }
            kept = recorder.KeepAfterError();
        }
        finally
        {
            Input.Tap = null;
        }
        Assert.NotNull(kept);
        var replay = ReplayFile.Read(kept);
        Assert.Equal(900, replay.Frames);
        Assert.Equal(1, replay.FocusMatch);
        var (player, _) = Play(replay);
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.Equal(900, player.Frame);
    }
}
