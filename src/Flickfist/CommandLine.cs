using System.Globalization;

namespace Flickfist;

/// <summary>The executable's options. Parsing never throws; a bad argument comes back as an error text.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    public int? Seed;
    public bool Headless;
    public long? Frames;
    public string? Screenshot;
    public int WindowWidth = 540, WindowHeight = 960;
    public bool WindowSizeGiven;
    public bool Fullscreen;
    public bool Autoplay;
    public int? Matches;
    public bool Version;
    public bool Help;
    public bool PrintSave;
    public bool ReportStartup;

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
          --autoplay          let the autoplayer play the human's hand
          --matches N         exit after the N-th match has paid out
          --print-save        print the saved account as JSON and exit
          --report-startup    print when the first frame was shown, as a JSON line on stdout
          --version           print the version and exit
          --help              print this help and exit

        Exit status: 0 success, 1 runtime error (logged), 2 bad arguments.
        """;

    public static CommandLine Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    {
                        error = $"--seed needs an integer, got '{v ?? ""}'";
                        return o;
                    }
                    o.Seed = s;
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0)
                    {
                        error = $"--frames needs a positive integer, got '{v ?? ""}'";
                        return o;
                    }
                    o.Frames = f;
                    break;
                }
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return o; }
                    break;
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } ||
                        !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                        w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        error = $"--window needs WIDTHxHEIGHT in pixels (64 to 16384 each), got '{v ?? ""}'";
                        return o;
                    }
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowSizeGiven = true;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--matches":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m <= 0)
                    {
                        error = $"--matches needs a positive integer, got '{v ?? ""}'";
                        return o;
                    }
                    o.Matches = m;
                    break;
                }
                case "--print-save": o.PrintSave = true; break;
                case "--report-startup": o.ReportStartup = true; break;
                case "--version": o.Version = true; break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    error = $"unknown argument '{a}'";
                    return o;
            }
        }
        if (o.Screenshot != null && o.Headless)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return o;
        }
        return o;
    }
}
