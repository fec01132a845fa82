/*
 * Turns the process's arguments into a CommandLine object, or into one line of text saying why
 * they cannot be used. The public Parse makes the object and hands it to the private one, which
 * walks the arguments: ReadOption splits off an option's name and value, ApplyOption checks the
 * value and stores it in a field, and CheckCombinations judges the finished set. Each step returns
 * null when content and an error text otherwise, and the first error text ends the parse. Nothing
 * here opens a file or touches the disk; paths are stored as given.
 */
using System.Globalization;

namespace Flickfist;

/// <summary>The executable's options. Parsing never throws; a bad argument comes back as an error text.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    /// <summary>
    /// Nullable so that "not given" stays apart from every real seed: --seed 0 stores 0, and
    /// CheckCombinations tests for null, not for zero.
    /// </summary>
    public int? Seed;
    public bool Headless;
    public long? Frames;
    public string? Screenshot;
    public int WindowWidth = 540, WindowHeight = 960;
    /// <summary>
    /// Tells a size that was asked for from the defaults above: --window 540x960 leaves the same
    /// width and height as no option at all, and only this flag differs.
    /// </summary>
    public bool WindowSizeGiven;
    public bool Fullscreen;
    public bool Autoplay;
    public string? Skill;
    public int? Matches;
    public bool Version;
    public bool Help;
    public bool PrintSave;
    public bool ReportStartup;
    public string? Record;
    public string? Replay;
    public int? FromMatch;
    public string? AudioOut;
    public string? Rules;
    public bool PrintRules;
    public bool Duel;

    /// <summary>
    /// Written by hand and not tied to the parser: a new option needs its lines here as well as its
    /// case in ApplyOption and its name in TakesValue or IsFlag.
    /// </summary>
    public const string Usage = """
        Usage: flickfist [options]

          --data-dir DIR      folder for the save file and logs (or FLICKFIST_DATA_DIR);
                              default: the per-user data folder (~/.local/share/Flickfist on Linux)
          --seed N            seed the random generator (an integer); same seed and input, same game
          --headless          run without a window, in frames of exactly 1/60 s, as fast as possible
          --frames N          exit after N frames
          --screenshot FILE   write a PNG of the last frame before exiting (window only)
          --window WxH        initial window size in pixels, e.g. 540x960 or 1080x2340
          --fullscreen        start in fullscreen
          --autoplay          let the autoplayer play the human's hand; with --duel, both hands
                              (player 1 on the mouse, player 2 on controller 2)
          --skill LEVEL       with --autoplay: a human-like player plays it instead (with --duel,
                              one on each hand), beginner, average or expert (perfect: the
                              autoplayer, the default)
          --duel              open on the duel screen: two people at one machine, player 2
                              playing the top hand (mouse, either half of the keyboard or a
                              controller each); a duel pays nothing and saves nothing
          --matches N         exit after the N-th match has paid out (a duel counts as one)
          --print-save        print the saved account as JSON and exit
          --report-startup    print when the first frame was shown, as a JSON line on stdout
          --record FILE       record the run (seed, save, every input) as a replay in FILE
          --replay FILE       play a replay back in the window, or with --headless check that it
                              reaches the recorded state match by match; watching it: hold Space
                              for 8x, P pauses, Right steps a frame while paused, Down and Up go
                              to the next and the previous match
          --from-match K      with --replay in the window: start watching at its K-th match
          --audio-out FILE    mix the run's sound offline into a 16-bit stereo 48 kHz WAV file
                              (headless only)
          --rules FILE        play by the rules in FILE (JSON) instead of the game's own; the
                              window marks the run "CUSTOM RULES" and its replays keep the rules
          --print-rules       print the game's own rules as a rules file and exit
          --version           print the version and exit
          --help, -h          print this help and exit

        The balance lab (--simulate) is a tool of its own: Flickfist.Lab --help.

        Options that take a value accept it as "--opt value" or "--opt=value". With --headless,
        --frames or --matches the game prints one JSON line on stdout as it exits (frames, seconds,
        matches). A save file that cannot be read is left as it is and the game plays on without
        saving; one that is not an account is kept aside as SaveData_Marblefen.qor.corrupt-<time>.

        Exit status: 0 success, 1 runtime error (logged), 2 bad arguments or data folder,
        3 another copy of the game is running with the same data folder. A replay that diverges
        exits with 1, one that cannot be played with 2. A file or folder named here that cannot be
        written (--record, --audio-out) is a bad argument: 2, and so is a rules file that cannot
        be played (the message names the key). --print-save exits with 1 when the save cannot be
        read.
        """;

    /// <summary>The options that take a value, so "--seed" alone or "--seed --headless" is a missing value.</summary>
    private static readonly HashSet<string> TakesValue =
        ["--data-dir", "--seed", "--frames", "--screenshot", "--window", "--matches", "--skill", "--record", "--replay", "--from-match", "--audio-out", "--rules"];

    /// <summary>
    /// The object comes back even when error is set, and then holds only what was applied before
    /// the parse stopped: "--seed 5 --bogus" returns Seed 5 together with an error. Look at error
    /// before using any field.
    /// </summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = Parse(o, args);
        return o;
    }

    private static string? Parse(CommandLine o, string[] args)
    {
        // An option given twice is applied twice, so the last one stands: "--seed 1 --seed 2" ends
        // with Seed 2. An earlier bad value still ends the parse, even if a good one follows.
        for (var i = 0; i < args.Length; i++)
        {
            // Kept before ReadOption moves i and cuts the text at "=", so that an unknown argument
            // is quoted as it was typed.
            var arg = args[i];
            // ApplyOption runs only when ReadOption returned null, so it never sees an option
            // whose value is missing or unwanted.
            var error = ReadOption(args, ref i, out var a, out var v) ?? ApplyOption(o, a, v, arg);
            if (error != null) return error;
        }
        // Checked only after the last argument, which makes the order of options irrelevant:
        // "--skill expert --autoplay" is as good as the reverse.
        return CheckCombinations(o);
    }

    /// <summary>The option at args[i] and its value, if it takes one (i moves past the value); an error text when the value is missing or not wanted.</summary>
    private static string? ReadOption(string[] args, ref int i, out string a, out string? v)
    {
        a = args[i];
        // "--opt=value" is the same as "--opt value"; an option that takes none refuses one.
        string? inline = null;
        // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". A single-dash
        // argument is not split at all: "-h=x" stays whole and ends as an unknown argument.
        var equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
        // An index of 2 would mean an empty name after the dashes; "--=x" is therefore left whole
        // and reported as unknown.
        if (equals > 2)
        {
            inline = a[(equals + 1)..];
            a = a[..equals];
        }
        v = null;
        if (TakesValue.Contains(a))
        {
            // An inline value may itself begin with "--", as in "--record=--run", while the
            // separate form takes such a word for the next option and reports a missing value. One
            // dash is allowed there, which is what lets "--seed -5" through.
            if (inline is { Length: > 0 }) v = inline;
            else if (inline != null) return a + " needs a value";
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) v = args[++i];
            else return a + " needs a value";
        }
        else if (inline != null && IsFlag(a))
        {
            // Only known flags get this message. With an unknown name, as in "--foo=1", the inline
            // part is dropped here and ApplyOption reports the whole argument.
            return a + " takes no value, got '" + inline + "'";
        }
        return null;
    }

    private static string? ApplyOption(CommandLine o, string a, string? v, string arg)
    {
        // Options listed in TakesValue arrive with a non-null v, and all others with null. A value
        // option missing from that set would get null here, and its value would then be read as an
        // argument of its own.
        switch (a)
        {
            case "--data-dir":
                // ReadOption refuses "--data-dir=" but passes on a separate empty argument
                // (--data-dir "") or one of spaces only; the blank test here and in the other path
                // options catches those.
                if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder";
                o.DataDir = v;
                break;
            case "--seed":
                // A leading plus or minus is accepted, but spaces and thousands separators are
                // not, and the invariant culture keeps the result the same on every machine.
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                {
                    // Parsed a second time without a size limit, just to choose the message:
                    // 3000000000 is an integer above 2147483647 and gets the range text, while
                    // "abc" gets the other.
                    return System.Numerics.BigInteger.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                        ? $"--seed must fit in 32 bits ({int.MinValue} to {int.MaxValue}), got '{v}'"
                        : $"--seed needs an integer, got '{v}'";
                }
                o.Seed = s;
                break;
            case "--headless": o.Headless = true; break;
            case "--frames":
                // NumberStyles.None admits digits only, so "-5" already fails to parse; the test
                // against zero is there for "0". A stored count is thus at least 1.
                if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    return $"--frames needs a positive integer, got '{v}'";
                o.Frames = f;
                break;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(v)) return "--screenshot needs a file name";
                o.Screenshot = v;
                break;
            case "--window":
            {
                // "540x960" splits into "540" and "960". "540x" leaves an empty second part that
                // fails to parse, and "1x2x3" gives three parts and fails the length test.
                var parts = v!.Split('x', 'X');
                if (parts is not { Length: 2 } ||
                    !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                    !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                    w < 64 || h < 64 || w > 16384 || h > 16384)
                    return $"--window needs WIDTHxHEIGHT in pixels (64 to 16384 each), got '{v}'";
                // Reached only when both numbers have passed, so a refused size never leaves one
                // of the two changed.
                o.WindowWidth = w;
                o.WindowHeight = h;
                o.WindowSizeGiven = true;
                break;
            }
            case "--fullscreen": o.Fullscreen = true; break;
            case "--autoplay": o.Autoplay = true; break;
            case "--matches":
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m <= 0)
                    return $"--matches needs a positive integer, got '{v}'";
                o.Matches = m;
                break;
            case "--print-save": o.PrintSave = true; break;
            case "--report-startup": o.ReportStartup = true; break;
            case "--record":
                if (string.IsNullOrWhiteSpace(v)) return "--record needs a file name";
                o.Record = v;
                break;
            case "--replay":
                if (string.IsNullOrWhiteSpace(v)) return "--replay needs a replay file";
                o.Replay = v;
                break;
            case "--skill":
                // Matched by exact case: "Expert" is refused. "perfect" is stored like the others
                // and not turned into null, so it needs --autoplay too.
                if (v is not ("beginner" or "average" or "expert" or "perfect"))
                    return $"--skill takes beginner, average, expert or perfect, got '{v}'";
                o.Skill = v;
                break;
            case "--from-match":
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k <= 0)
                    return $"--from-match needs a positive integer, got '{v}'";
                o.FromMatch = k;
                break;
            case "--audio-out":
                if (string.IsNullOrWhiteSpace(v)) return "--audio-out needs a file name";
                o.AudioOut = v;
                break;
            case "--rules":
                if (string.IsNullOrWhiteSpace(v)) return "--rules needs a rules file";
                o.Rules = v;
                break;
            case "--print-rules": o.PrintRules = true; break;
            case "--duel": o.Duel = true; break;
            // Whether a count follows as "--simulate 100" or "--simulate=100", this text ends the
            // parse before the count is looked at.
            case "--simulate":
                // The lab left the game's executable with its chart library; say where it went.
                return "the balance lab is a tool of its own: run Flickfist.Lab --simulate N --out DIR " +
                       "(from the source: dotnet run --project src/Flickfist.Lab -c Release -- --simulate N --out DIR)";
            case "--version": o.Version = true; break;
            case "--help" or "-h": o.Help = true; break;
            default:
                return $"unknown argument '{arg}'";
        }
        return null;
    }

    /// <summary>What the options ask for together: the combinations that cannot be played.</summary>
    private static string? CheckCombinations(CommandLine o)
    {
        // --skill needs no mention: with --autoplay it is refused here, and without it by the
        // --skill check below. --frames may accompany a replay.
        if (o.Replay != null && (o.Record != null || o.Autoplay || o.Seed != null || o.Matches != null))
            return "--replay plays what the file holds; it cannot be combined with --record, --autoplay, --seed or --matches";
        // A replay holds the rules it was played by; another set would play another game from its first frame.
        if (o.Replay != null && o.Rules != null) return "--replay plays by the rules the replay recorded; it cannot be combined with --rules";
        // A replay holds how its run began, a duel or not.
        if (o.Replay != null && o.Duel) return "--replay plays what the file holds, a duel or not; it cannot be combined with --duel";
        if (o.Duel && (o.PrintSave || o.PrintRules)) return "--duel starts a game; it cannot be combined with --print-save or --print-rules, which print and exit";
        if (o.Skill != null && !o.Autoplay) return "--skill says who plays for you; it needs --autoplay";
        if (o.FromMatch != null && o.Replay == null) return "--from-match says where to start watching a replay; it needs --replay FILE";
        // The check plays the whole file: every match's state depends on the ones before it.
        if (o.FromMatch != null && o.Headless) return "--from-match is for watching in the window; a check with --headless plays the whole file";
        // --version, --help and the two printing options count as enough for a headless run, since
        // it needs no player for them. --matches alone does not: "--headless --matches 3" is
        // refused.
        if (o.Headless)
        {
            if (o.Screenshot != null) return "--screenshot needs the window; it cannot be combined with --headless";
            if (o.Fullscreen) return "--fullscreen needs the window; it cannot be combined with --headless";
            // Nobody can press anything in a headless run, so without a player, a frame count or a file
            // to play it would run flat out until killed.
            if (!o.Autoplay && o.Frames == null && o.Replay == null && !o.PrintSave && !o.PrintRules && !o.Version && !o.Help)
                return "--headless has no window and no player: it needs --autoplay, --frames N or --replay FILE";
        }
        // The window plays in real time; an offline mix of it would not be what was heard.
        if (o.AudioOut != null && !o.Headless) return "--audio-out needs --headless: the sound is mixed offline, frame by frame in game time";
        return null;
    }

    /// <summary>
    /// Used only to refuse "--flag=value". A flag missing from this list would still work, but
    /// "--flag=no" would switch it on with the "no" silently dropped. "-h" is absent because
    /// ReadOption never splits it.
    /// </summary>
    private static bool IsFlag(string option) =>
        option is "--headless" or "--fullscreen" or "--autoplay" or "--print-save" or "--report-startup" or "--version" or "--help" or "--print-rules" or "--duel";
}
