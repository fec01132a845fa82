using System.Diagnostics;
using System.Globalization;
using Flickfist.Engine;
using static Flickfist.Game.FilterKind;
using static Flickfist.Game.Wave;

namespace Flickfist.Game;

/// <summary>
/// Every sound in the game, described as data and synthesised once per process. A window starts the
/// rendering on a worker so its first frame does not wait; a sound asked for before it is ready is
/// simply not heard. The headless host renders them before the scene starts, so recordings are complete.
/// </summary>
public static class GameSounds
{
    public const string SnapPerfect = "snap.perfect";
    public const string SnapGood = "snap.good";
    public const string SnapBad = "snap.bad";
    public const string Whirr = "coin.whirr";
    public const string ClinkWall = "clink.wall";
    public const string ClinkTable = "clink.table";
    public const string Crash = "crash";
    public const string FistThud = "fist.thud";
    public const string Charge = "thumb.charge";
    public const string Strike = "strike";
    public const string Miss = "miss";
    public const string ClockTick = "clock.tick";
    public const string ButtonPress = "ui.button";
    public const string UpgradeChime = "upgrade.chime";
    public const string CountTick = "reward.tick";
    public const string Won = "sting.won";
    public const string Lost = "sting.lost";
    public const string LeagueFanfare = "league.fanfare";
    public const string TutorialPraise = "tutorial.praise";
    public const string TutorialCount = "tutorial.count";
    public const string TutorialMiss = "tutorial.miss";
    public const string MenuTune = "music.menu";
    public const string MatchTune = "music.match";

    public static readonly SoundRecipe[] Recipes =
    [
        // A finger's snap: a click and a burst of noise; perfect rings a bell-like G over it (the most heard
        // sound, so its noise sits in the middle, not the hiss), bad is a dull knock.
        new(SnapPerfect, 0.2f, 0.8f,
        [
            new(Noise, 1, 1, 0, 0.12f, 0.9f, 0.0005f, 0.003f, 0.016f, BandPass, 3000, 1800, 1.1f),
            new(Sine, 2600, 900, 0, 0.05f, 0.7f, 0.0005f, 0, 0.01f),
            new(Sine, 1568f, 1568f, 0.002f, 0.2f, 0.55f, 0.001f, 0, 0.05f),
            new(Sine, 2349f, 2349f, 0.002f, 0.16f, 0.25f, 0.001f, 0, 0.035f),
            new(Sine, 3136f, 3136f, 0.002f, 0.1f, 0.1f, 0.001f, 0, 0.02f),
        ]),
        new(SnapGood, 0.11f, 0.78f,
        [
            new(Noise, 1, 1, 0, 0.11f, 1f, 0.0005f, 0.002f, 0.014f, BandPass, 2600, 1800, 0.9f),
            new(Sine, 2200, 700, 0, 0.04f, 0.7f, 0.0005f, 0, 0.009f),
        ]),
        new(SnapBad, 0.18f, 0.62f,
        [
            new(Noise, 1, 1, 0, 0.18f, 1f, 0.001f, 0.004f, 0.03f, LowPass, 900, 400),
            new(Sine, 320, 140, 0, 0.16f, 0.8f, 0.002f, 0, 0.04f),
        ]) { PitchJitter = 0.06f },
        // The coin's soft whirr, looped; its pitch and level follow the spin (multiples of 2 Hz keep the loop seamless).
        new(Whirr, 0.5f, 0.45f,
        [
            new(Noise, 1, 1, 0, 0.55f, 0.8f, 0.01f, 1f, 1e9f, BandPass, 1800, 1800, 2.5f, 24, 0.7f),
            new(Triangle, 440, 440, 0, 0.55f, 0.35f, 0.01f, 1f, 1e9f, Tremolo: 24, TremoloDepth: 0.8f),
        ]) { Loop = true, MaxVoices = 1, PitchJitter = 0, VolumeJitter = 0 },
        // A coin on a wall rings bright and metallic; on the table the felt damps it.
        new(ClinkWall, 0.3f, 0.7f,
        [
            new(Sine, 2350, 2340, 0, 0.3f, 0.6f, 0.0005f, 0, 0.06f),
            new(Sine, 3760, 3750, 0, 0.25f, 0.45f, 0.0005f, 0, 0.04f),
            new(Sine, 5870, 5860, 0, 0.2f, 0.3f, 0.0005f, 0, 0.025f),
            new(Noise, 1, 1, 0, 0.03f, 0.5f, 0.0003f, 0, 0.004f, HighPass, 4000),
        ]) { MaxVoices = 4, PitchJitter = 0.06f },
        new(ClinkTable, 0.2f, 0.55f,
        [
            new(Sine, 1750, 1740, 0, 0.2f, 0.5f, 0.0005f, 0, 0.025f),
            new(Sine, 2930, 2920, 0, 0.15f, 0.3f, 0.0005f, 0, 0.015f),
            new(Noise, 1, 1, 0, 0.05f, 0.6f, 0.0005f, 0, 0.008f, LowPass, 2500),
        ]) { MaxVoices = 4, PitchJitter = 0.08f },
        // The crash: a clatter of noise falling in brightness, a rattle of clinks and a knock underneath.
        new(Crash, 0.65f, 0.55f,
        [
            new(Noise, 1, 1, 0, 0.6f, 1f, 0.002f, 0.02f, 0.12f, LowPass, 5000, 500),
            new(Sine, 2100, 1900, 0.0f, 0.2f, 0.5f, 0.0005f, 0, 0.04f),
            new(Sine, 2650, 2500, 0.07f, 0.2f, 0.4f, 0.0005f, 0, 0.035f),
            new(Sine, 1900, 1800, 0.15f, 0.25f, 0.3f, 0.0005f, 0, 0.05f),
            new(Sine, 150, 60, 0, 0.3f, 0.9f, 0.002f, 0, 0.07f),
        ]) { MaxVoices = 2 },
        // A fist put down on felt: a low thud, no ring, and the knuckles' knock on top, which is what a
        // laptop's small speaker plays of it.
        new(FistThud, 0.32f, 0.6f,
        [
            new(Sine, 120, 50, 0, 0.32f, 1f, 0.002f, 0.01f, 0.07f),
            new(Noise, 1, 1, 0, 0.1f, 0.7f, 0.001f, 0, 0.02f, LowPass, 500, 200),
            new(Noise, 1, 1, 0, 0.07f, 3f, 0.0005f, 0.003f, 0.016f, BandPass, 1500, 1100, 1.1f),
            new(Sine, 1100, 700, 0, 0.05f, 0.6f, 0.0005f, 0.002f, 0.014f),
        ]) { MaxVoices = 2 },
        // The thumb drawing back: a buzz that climbs and tightens, for as long as the charge is held.
        new(Charge, 2.0f, 0.35f,
        [
            new(Saw, 90, 330, 0, 2.0f, 0.7f, 0.15f, 2f, 1e9f, LowPass, 500, 2500, 1.5f, 6, 0.4f),
            new(Sine, 180, 660, 0, 2.0f, 0.4f, 0.2f, 2f, 1e9f, Tremolo: 11, TremoloDepth: 0.5f),
        ]) { MaxVoices = 1, PitchJitter = 0, VolumeJitter = 0 },
        // The strike on a fist, the loudest thing in the game: a crack over a heavy, falling body. The crack
        // lies in the 1 to 3 kHz band, so a laptop's speaker, which plays nothing of the body, still hits hard.
        new(Strike, 0.55f, 0.95f,
        [
            new(Sine, 150, 42, 0, 0.5f, 1f, 0.001f, 0.02f, 0.12f),
            new(Noise, 1, 1, 0, 0.2f, 0.9f, 0.0005f, 0.005f, 0.03f, LowPass, 3000, 400),
            new(Square, 80, 45, 0, 0.15f, 0.3f, 0.001f, 0, 0.04f, LowPass, 600),
            new(Noise, 1, 1, 0, 0.12f, 5f, 0.0003f, 0.008f, 0.03f, BandPass, 2200, 1300, 0.9f),
            new(Triangle, 1900, 1000, 0, 0.12f, 1.5f, 0.0003f, 0.01f, 0.03f),
        ]) { MaxVoices = 2 },
        // The shot missing: a whoosh that passes and falls away.
        new(Miss, 0.45f, 0.4f,
        [
            new(Noise, 1, 1, 0, 0.45f, 1f, 0.12f, 0.05f, 0.08f, BandPass, 700, 3000, 1.2f),
            new(Sine, 520, 260, 0.05f, 0.35f, 0.25f, 0.05f, 0, 0.1f),
        ]),
        // The clock's last five seconds.
        new(ClockTick, 0.09f, 0.45f,
        [
            new(Sine, 1250, 1200, 0, 0.09f, 1f, 0.001f, 0.01f, 0.02f),
            new(Noise, 1, 1, 0, 0.01f, 0.3f, 0.0003f, 0, 0.002f, HighPass, 5000),
        ]) { MaxVoices = 2, PitchJitter = 0 },
        // Buttons stay soft: a small round pop.
        new(ButtonPress, 0.07f, 0.25f,
        [
            new(Triangle, 820, 560, 0, 0.07f, 1f, 0.002f, 0, 0.018f),
        ]) { MaxVoices = 2 },
        // Cash: two bell notes and a shimmer.
        new(UpgradeChime, 0.75f, 0.5f,
        [
            new(Sine, 1318.5f, 1318.5f, 0, 0.4f, 0.7f, 0.002f, 0, 0.12f),
            new(Sine, 3296f, 3296f, 0, 0.25f, 0.2f, 0.002f, 0, 0.05f),
            new(Sine, 1975.5f, 1975.5f, 0.09f, 0.66f, 0.8f, 0.002f, 0, 0.18f),
            new(Sine, 4938f, 4938f, 0.09f, 0.3f, 0.2f, 0.002f, 0, 0.06f),
            new(Noise, 1, 1, 0, 0.35f, 0.15f, 0.005f, 0, 0.08f, HighPass, 7000),
        ]) { MaxVoices = 2 },
        // The count-up's tick; its pitch rises as the count goes on.
        new(CountTick, 0.05f, 0.24f,
        [
            new(Square, 1500, 1500, 0, 0.05f, 0.6f, 0.001f, 0, 0.01f, LowPass, 4000),
            new(Sine, 3000, 3000, 0, 0.03f, 0.4f, 0.001f, 0, 0.008f),
        ]) { MaxVoices = 3, PitchJitter = 0.01f },
        // A win climbs bright; a loss falls.
        new(Won, 1.1f, 0.56f,
        [
            .. Melody(Square, 0f, 0.09f, "C5 E5 G5 C6*6", 0.5f, 0.2f, 2500),
            .. Melody(Triangle, 0f, 0.09f, "C4 E4 G4 C5*6", 0.6f, 0.25f),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        new(Lost, 1.2f, 0.5f,
        [
            .. Melody(Saw, 0f, 0.2f, "G4 F#4 F4 E4*2", 0.5f, 0.3f, 1400),
            .. Melody(Triangle, 0f, 0.2f, "G3 F#3 F3 E3*2", 0.6f, 0.35f),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        // A new league: a short brassy fanfare over a held chord.
        new(LeagueFanfare, 1.8f, 0.6f,
        [
            .. Melody(Saw, 0f, 0.12f, "G4 G4 G4 C5*3 . E5 G5*6", 0.45f, 0.4f, 2200),
            .. Melody(Square, 0.36f, 0.12f, "E4*3 . G4 C5*6", 0.3f, 0.4f, 1500),
            .. Melody(Triangle, 0.36f, 0.12f, "C3*4 C3*8", 0.6f, 0.5f),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        // The tutorial's answers to its title: a bright climb for "GREAT JOB!", a bell for each return
        // counted (rung higher as the count goes up), and two falling notes for a miss. Without them the
        // tutorial's slow coin and lone hand leave it the quietest stretch of the game.
        new(TutorialPraise, 0.8f, 0.4f,
        [
            .. Melody(Triangle, 0f, 0.07f, "G5 C6 E6 G6*6", 0.6f, 0.16f),
            .. Melody(Square, 0f, 0.07f, "G4 C5 E5 G5*6", 0.3f, 0.14f, 2000),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        new(TutorialCount, 0.5f, 0.5f,
        [
            new(Sine, 1046.5f, 1046.5f, 0, 0.5f, 0.8f, 0.002f, 0, 0.12f),
            new(Sine, 2093f, 2093f, 0, 0.3f, 0.3f, 0.002f, 0, 0.06f),
            new(Triangle, 523.25f, 523.25f, 0, 0.4f, 0.35f, 0.003f, 0, 0.1f),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        new(TutorialMiss, 0.5f, 0.42f,
        [
            .. Melody(Triangle, 0f, 0.11f, "E4 C4*3", 0.7f, 0.12f),
            .. Melody(Square, 0f, 0.11f, "E3 C3*3", 0.25f, 0.1f, 900),
        ]) { MaxVoices = 1, PitchJitter = 0 },
        // The menu's light tune: eight seconds round, at 120 beats a minute.
        new(MenuTune, 8f, 0.32f,
        [
            .. Melody(Triangle, 0f, 0.25f,
                "E5 G5 A5 G5 E5 D5 C5 D5 E5 G5 A5 C6 A5*2 G5*2 F5 A5 C6 A5 G5 E5 D5 E5 F5 E5 D5 C5 D5*4", 0.5f, 0.18f),
            .. Melody(Sine, 0f, 0.5f, "C3 G3 C3 G3 A2 E3 A2 E3 F2 C3 F2 C3 G2 D3 G2 B2", 0.7f, 0.3f),
            .. Hats(0.25f, 32, 0.12f),
        ]) { Bus = AudioBus.Music, Loop = true, Seam = 0, MaxVoices = 1, PitchJitter = 0, VolumeJitter = 0 },
        // A match's own tune: eight seconds round at 150 beats a minute, in A minor, with a kick on the beat.
        new(MatchTune, 8f, 0.34f,
        [
            .. Melody(Square, 0f, 0.2f,
                "A4 . C5 E5 A5 . G5 E5 F5 . A5 C6 A5 G5 F5 E5 G4 . B4 D5 G5 . F5 D5 E5 . G#5 B5 E5*2 D5 B4 A4 . C5 E5 A5 C6 B5 G#5",
                0.24f, 0.08f, 2400),
            .. Melody(Triangle, 0f, 0.4f, "A2 A3 A2 A3 F2 F3 F2 F3 G2 G3 G2 G3 E2 E3 E2 E3 A2 A3 E2 G#2", 0.7f, 0.16f),
            .. Kicks(0.4f, 20, 0.55f),
            .. Hats(0.2f, 40, 0.1f),
        ]) { Bus = AudioBus.Music, Loop = true, Seam = 0, MaxVoices = 1, PitchJitter = 0, VolumeJitter = 0 },
    ];

    private static readonly object Gate = new();
    private static Task? _rendering;
    private static bool _registered;

    /// <summary>Milliseconds the last full render took (the log reports it; the bench reads it).</summary>
    public static double RenderMilliseconds { get; private set; }

    public static SoundClip Clip(string name) => Audio.Find(name) ?? throw new InvalidOperationException($"no sound '{name}'");

    /// <summary>
    /// Registers every clip, still silent, and leaves the rendering to a later <see cref="StartRendering"/>:
    /// a window shows its first frame before a worker starts competing with it for the processor.
    /// </summary>
    public static void RegisterSilent()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            foreach (var r in Recipes)
                Audio.Register(new SoundClip(r.Name, r.Bus, r.MaxVoices, r.PitchJitter, r.VolumeJitter));
        }
    }

    /// <summary>Registers every clip and renders them, on a worker if asked; a second call does nothing.</summary>
    public static void StartRendering(bool onWorker)
    {
        lock (Gate)
        {
            if (_rendering != null) return;
            RegisterSilent();
            _rendering = onWorker ? Task.Run(RenderAll) : Task.CompletedTask;
            if (!onWorker) RenderAll();
        }
    }

    /// <summary>Makes sure the sounds exist, rendering them here if nobody has registered them.</summary>
    public static void EnsureStarted()
    {
        lock (Gate)
        {
            if (!_registered) StartRendering(onWorker: false);
        }
    }

    private static void RenderAll()
    {
        var clock = Stopwatch.StartNew();
        foreach (var r in Recipes) Audio.Find(r.Name)!.SetSamples(Synth.Render(r));
        RenderMilliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sounds synthesised: {Recipes.Length} in {RenderMilliseconds:0} ms"));
    }

    /// <summary>
    /// Notes one step apart from start: names like "C5", "F#4" or "Bb3", "*n" to hold n steps, "." a rest.
    /// Each note is a plucked layer that dies away with the given time constant.
    /// </summary>
    internal static SynthLayer[] Melody(Wave wave, float start, float step, string notes, float gain, float decay, float lowPass = 0f)
    {
        var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var layers = new List<SynthLayer>();
        var t = start;
        foreach (var token in tokens)
        {
            var star = token.IndexOf('*');
            var steps = star < 0 ? 1 : int.Parse(token[(star + 1)..], CultureInfo.InvariantCulture);
            var name = star < 0 ? token : token[..star];
            var length = steps * step;
            if (name != ".")
            {
                var f = NoteHz(name);
                layers.Add(new SynthLayer(wave, f, f, t, length * 0.95f, gain, 0.004f, 0.01f, decay,
                    lowPass > 0 ? LowPass : FilterKind.None, lowPass > 0 ? lowPass : 0f));
            }
            t += length;
        }
        return layers.ToArray();
    }

    /// <summary>Soft ticks of high noise on every step, the off-beats quieter.</summary>
    private static SynthLayer[] Hats(float step, int count, float gain)
    {
        var layers = new SynthLayer[count];
        for (var i = 0; i < count; i++)
            layers[i] = new SynthLayer(Noise, 1, 1, i * step, 0.05f, i % 2 == 0 ? gain : gain * 0.5f, 0.001f, 0, 0.012f, HighPass, 7000);
        return layers;
    }

    /// <summary>A soft kick on every step: a low sine falling in pitch.</summary>
    private static SynthLayer[] Kicks(float step, int count, float gain)
    {
        var layers = new SynthLayer[count];
        for (var i = 0; i < count; i++)
            layers[i] = new SynthLayer(Sine, 120, 45, i * step, 0.16f, gain, 0.002f, 0.01f, 0.05f);
        return layers;
    }

    /// <summary>The equal-tempered pitch of a note name, A4 = 440 Hz.</summary>
    internal static float NoteHz(string name)
    {
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"not a note: '{name}'"),
        };
        var i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        var octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 440f * MathF.Pow(2f, (semitone + 12 * (octave - 4)) / 12f);
    }
}
