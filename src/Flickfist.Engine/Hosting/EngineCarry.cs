using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// What of the engine's world a scene load carries into the next scene, as plain values: the game's and
/// the cosmetic generators, the clock and the frame loop's remainder, the held input, the screen's size,
/// the focus and the next instance id. Taken from a world and put into a fresh one, the next scene plays
/// in the fresh world exactly as it would have gone on in the first, which is what lets one match be
/// replayed by itself.
/// </summary>
/// <remarks>
/// The input a host fed that no frame has taken yet (a press and its release between two frames, typed
/// characters) is carried too: it was recorded with the frame it was fed before, which a replay that
/// starts at the load never plays.
/// </remarks>
public sealed class EngineCarry
{
    public uint Random0, Random1, Random2, Random3;
    public int Seed;
    public uint SoundRandom;
    public uint ParticleSeeds;
    public float Accumulator;
    public float TimeScale, DeltaTime, UnscaledDeltaTime;
    public double GameTime, RealTime;
    public long FrameCount;
    public Vector2 Pointer, LastPointer, PadStick, PendingStick;
    /// <summary>The second pad's stick, as taken and as fed.</summary>
    public Vector2 PadStick2, PendingStick2;
    public bool PointerDown, PadConnected, PadConnected2, Focused, HasHadFocus;
    public InputDevice LastDevice;
    public uint KeysHeld, PadHeld;
    /// <summary>Where the queued input leaves the pointer's button, the keys and the pad's buttons.</summary>
    public bool QueuedDown;
    public uint QueuedKeys, QueuedPad;
    /// <summary>Changes fed and not yet taken by a frame, oldest first.</summary>
    public QueuedChange[] Queue = [];
    /// <summary>Characters typed and not yet taken by a frame.</summary>
    public string Typed = "";
    public int ScreenWidth, ScreenHeight;
    public int ObjectCount;

    /// <summary>The calling thread's world as it stands.</summary>
    public static EngineCarry Take()
    {
        var w = EngineWorld.Current;
        var r = w.RandomState;
        var t = w.TimeState;
        var i = w.InputState;
        return new EngineCarry
        {
            Random0 = r.S0,
            Random1 = r.S1,
            Random2 = r.S2,
            Random3 = r.S3,
            Seed = r.Seed,
            SoundRandom = w.AudioState.Random.State,
            ParticleSeeds = w.ParticleSeeds.Counter,
            Accumulator = w.FrameState.Accumulator,
            TimeScale = t.TimeScale,
            DeltaTime = t.DeltaTime,
            UnscaledDeltaTime = t.UnscaledDeltaTime,
            GameTime = t.GameTime,
            RealTime = t.RealTime,
            FrameCount = t.FrameCount,
            Pointer = i.Pointer,
            LastPointer = i.LastPointer,
            PointerDown = i.Down,
            PadStick = i.Stick,
            PendingStick = i.PendingStick,
            PadConnected = i.PadConnected,
            PadStick2 = i.Stick2,
            PendingStick2 = i.PendingStick2,
            PadConnected2 = i.PadConnected2,
            LastDevice = i.LastDevice,
            KeysHeld = Bits(i.Keys),
            PadHeld = Bits(i.Pad),
            QueuedDown = i.QueuedDown,
            QueuedKeys = Bits(i.QueuedKeys),
            QueuedPad = Bits(i.QueuedPad),
            Queue = TakeQueue(i),
            Typed = i.PendingTyped.ToString(),
            Focused = w.AppState.IsFocused,
            HasHadFocus = w.AppState.HasHadFocus,
            ScreenWidth = w.ScreenState.Width,
            ScreenHeight = w.ScreenState.Height,
            ObjectCount = w.ObjectCount,
        };
    }

    /// <summary>Puts these values into the calling thread's world, as they were where they were taken.</summary>
    public void Restore()
    {
        var w = EngineWorld.Current;
        var r = w.RandomState;
        (r.S0, r.S1, r.S2, r.S3, r.Seed) = (Random0, Random1, Random2, Random3, Seed);
        w.AudioState.Random.State = SoundRandom;
        w.ParticleSeeds.Counter = ParticleSeeds;
        w.FrameState.Accumulator = Accumulator;
        var t = w.TimeState;
        (t.TimeScale, t.DeltaTime, t.UnscaledDeltaTime) = (TimeScale, DeltaTime, UnscaledDeltaTime);
        (t.GameTime, t.RealTime, t.FrameCount) = (GameTime, RealTime, FrameCount);
        var i = w.InputState;
        // Held as it was and as it was the frame before: the first frame sees no press that the run would
        // not have seen, and takes what was queued as the run's next frame did.
        i.Pointer = Pointer;
        i.LastPointer = LastPointer;
        i.Down = i.WasDown = PointerDown;
        i.Stick = PadStick;
        i.PendingStick = PendingStick;
        i.PadConnected = PadConnected;
        i.Stick2 = PadStick2;
        i.PendingStick2 = PendingStick2;
        i.PadConnected2 = PadConnected2;
        i.LastDevice = LastDevice;
        Unbits(KeysHeld, i.Keys, i.KeysWere);
        Unbits(PadHeld, i.Pad, i.PadWas);
        i.QueuedDown = QueuedDown;
        Unbits(QueuedKeys, i.QueuedKeys);
        Unbits(QueuedPad, i.QueuedPad);
        for (var k = 0; k < Queue.Length; k++)
        {
            var q = Queue[k];
            i.Queue[k] = new Input.Pending { Kind = (Input.Change)q.Kind, Flag = q.Flag, Index = q.Index, Position = q.Position };
        }
        i.Queued = Queue.Length;
        i.PendingTyped.Clear().Append(Typed);
        w.AppState.IsFocused = Focused;
        w.AppState.HasHadFocus = HasHadFocus;
        w.ScreenState.Width = ScreenWidth;
        w.ScreenState.Height = ScreenHeight;
        w.ObjectCount = ObjectCount;
    }

    /// <summary>The first part of the game's world that differs from <paramref name="other"/>, named; null when none does.</summary>
    public string? Difference(EngineCarry other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if ((Random0, Random1, Random2, Random3, Seed) != (other.Random0, other.Random1, other.Random2, other.Random3, other.Seed)) return "the game's generator";
        // Not the cosmetic generators: they are carried so that a replay looks and sounds as the run did, but
        // how far they have drawn depends on what was heard and seen (a silent run draws no pitch), not on the game.
        if (BitConverter.SingleToInt32Bits(Accumulator) != BitConverter.SingleToInt32Bits(other.Accumulator)) return "the frame clock's remainder";
        if ((TimeScale, DeltaTime, UnscaledDeltaTime, GameTime, RealTime, FrameCount) != (other.TimeScale, other.DeltaTime, other.UnscaledDeltaTime, other.GameTime, other.RealTime, other.FrameCount)) return "the clock";
        if ((Pointer, LastPointer, PointerDown, PadStick, PendingStick, PadConnected, LastDevice, KeysHeld, PadHeld) != (other.Pointer, other.LastPointer, other.PointerDown, other.PadStick, other.PendingStick, other.PadConnected, other.LastDevice, other.KeysHeld, other.PadHeld)
            || (PadStick2, PendingStick2, PadConnected2) != (other.PadStick2, other.PendingStick2, other.PadConnected2)) return "the held input";
        if ((QueuedDown, QueuedKeys, QueuedPad, Typed) != (other.QueuedDown, other.QueuedKeys, other.QueuedPad, other.Typed) || !Queue.AsSpan().SequenceEqual(other.Queue)) return "the queued input";
        if ((Focused, HasHadFocus) != (other.Focused, other.HasHadFocus)) return "the focus";
        if ((ScreenWidth, ScreenHeight) != (other.ScreenWidth, other.ScreenHeight)) return "the screen's size";
        if (ObjectCount != other.ObjectCount) return "the objects made";
        return null;
    }

    public void Write(BinaryWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.Write(Random0);
        w.Write(Random1);
        w.Write(Random2);
        w.Write(Random3);
        w.Write(Seed);
        w.Write(SoundRandom);
        w.Write(ParticleSeeds);
        w.Write(Accumulator);
        w.Write(TimeScale);
        w.Write(DeltaTime);
        w.Write(UnscaledDeltaTime);
        w.Write(GameTime);
        w.Write(RealTime);
        w.Write(FrameCount);
        WriteVector(w, Pointer);
        WriteVector(w, LastPointer);
        WriteVector(w, PadStick);
        WriteVector(w, PendingStick);
        var secondSticks = PadStick2 != Vector2.Zero || PendingStick2 != Vector2.Zero;
        w.Write((byte)((PointerDown ? 1 : 0) | (PadConnected ? 2 : 0) | (Focused ? 4 : 0) | (HasHadFocus ? 8 : 0)
            | (PadConnected2 ? SecondPadConnected : 0) | (secondSticks ? SecondPadSticks : 0)));
        w.Write((byte)LastDevice);
        // Only when the second pad's stick leans: a start without one reads as it did before there were two.
        if (secondSticks)
        {
            WriteVector(w, PadStick2);
            WriteVector(w, PendingStick2);
        }
        w.Write(KeysHeld);
        w.Write(PadHeld);
        w.Write(QueuedDown);
        w.Write(QueuedKeys);
        w.Write(QueuedPad);
        w.Write7BitEncodedInt(Queue.Length);
        foreach (var q in Queue)
        {
            w.Write(q.Kind);
            w.Write(q.Flag);
            w.Write(q.Index);
            WriteVector(w, q.Position);
        }
        w.Write7BitEncodedInt(Typed.Length);
        foreach (var ch in Typed) w.Write((ushort)ch);
        w.Write7BitEncodedInt(ScreenWidth);
        w.Write7BitEncodedInt(ScreenHeight);
        w.Write7BitEncodedInt(ObjectCount);
    }

    /// <summary>
    /// Reads what <see cref="Write"/> wrote; a value no world could hold (a clock that is not a number,
    /// a negative count, a screen past <paramref name="maxScreenSide"/>) throws <see cref="FormatException"/>.
    /// </summary>
    public static EngineCarry Read(BinaryReader r, int maxScreenSide)
    {
        ArgumentNullException.ThrowIfNull(r);
        var c = new EngineCarry
        {
            Random0 = r.ReadUInt32(),
            Random1 = r.ReadUInt32(),
            Random2 = r.ReadUInt32(),
            Random3 = r.ReadUInt32(),
            Seed = r.ReadInt32(),
            SoundRandom = r.ReadUInt32(),
            ParticleSeeds = r.ReadUInt32(),
            Accumulator = r.ReadSingle(),
            TimeScale = r.ReadSingle(),
            DeltaTime = r.ReadSingle(),
            UnscaledDeltaTime = r.ReadSingle(),
            GameTime = r.ReadDouble(),
            RealTime = r.ReadDouble(),
            FrameCount = r.ReadInt64(),
            Pointer = ReadVector(r),
            LastPointer = ReadVector(r),
            PadStick = ReadVector(r),
            PendingStick = ReadVector(r),
        };
        var flags = r.ReadByte();
        c.PointerDown = (flags & 1) != 0;
        c.PadConnected = (flags & 2) != 0;
        c.Focused = (flags & 4) != 0;
        c.HasHadFocus = (flags & 8) != 0;
        c.PadConnected2 = (flags & SecondPadConnected) != 0;
        var device = r.ReadByte();
        if ((flags & SecondPadSticks) != 0)
        {
            c.PadStick2 = ReadVector(r);
            c.PendingStick2 = ReadVector(r);
            if (c.PadStick2 == Vector2.Zero && c.PendingStick2 == Vector2.Zero) throw new FormatException();
        }
        c.KeysHeld = r.ReadUInt32();
        c.PadHeld = r.ReadUInt32();
        c.QueuedDown = r.ReadBoolean();
        c.QueuedKeys = r.ReadUInt32();
        c.QueuedPad = r.ReadUInt32();
        var queued = r.Read7BitEncodedInt();
        if (queued < 0 || queued > Input.QueueCapacity) throw new FormatException();
        c.Queue = new QueuedChange[queued];
        for (var k = 0; k < queued; k++)
        {
            var q = new QueuedChange(r.ReadByte(), r.ReadBoolean(), r.ReadByte(), ReadVector(r));
            if (q.Kind > (byte)Input.Change.PadButton || q.Index >= 32) throw new FormatException();
            c.Queue[k] = q;
        }
        // The length first: a claim of a megabyte of typing is not read.
        var typed = r.Read7BitEncodedInt();
        if (typed < 0 || typed > MaxTyped) throw new FormatException();
        var chars = new char[typed];
        for (var k = 0; k < typed; k++) chars[k] = (char)r.ReadUInt16();
        c.Typed = new string(chars);
        c.ScreenWidth = r.Read7BitEncodedInt();
        c.ScreenHeight = r.Read7BitEncodedInt();
        c.ObjectCount = r.Read7BitEncodedInt();
        if ((c.Random0 | c.Random1 | c.Random2 | c.Random3) == 0 || flags > 63 || device > (byte)InputDevice.Gamepad) throw new FormatException();
        c.LastDevice = (InputDevice)device;
        if (!Sane(c.Accumulator, 1f) || !Sane(c.TimeScale, 100f) || !Sane(c.DeltaTime, 3600f) || !Sane(c.UnscaledDeltaTime, 3600f)
            || !double.IsFinite(c.GameTime) || c.GameTime < 0 || !double.IsFinite(c.RealTime) || c.RealTime < 0 || c.FrameCount < 0
            || c.ScreenWidth is < 1 || c.ScreenWidth > maxScreenSide || c.ScreenHeight is < 1 || c.ScreenHeight > maxScreenSide || c.ObjectCount < 0)
            throw new FormatException();
        return c;
    }

    private const int SecondPadConnected = 16, SecondPadSticks = 32;

    /// <summary>More typing than any two frames take; a start claiming more is not one.</summary>
    private const int MaxTyped = 4096;

    private static QueuedChange[] TakeQueue(Input.State i)
    {
        if (i.Queued == 0) return [];
        var queue = new QueuedChange[i.Queued];
        for (var k = 0; k < queue.Length; k++)
        {
            var p = i.Queue[k];
            queue[k] = new QueuedChange((byte)p.Kind, p.Flag, p.Index, p.Position);
        }
        return queue;
    }

    private static bool Sane(float v, float max) => float.IsFinite(v) && v >= 0 && v <= max;

    private const float MaxPointer = 1_000_000f;

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || Math.Abs(v.X) > MaxPointer || Math.Abs(v.Y) > MaxPointer) throw new FormatException();
        return v;
    }

    private static uint Bits(bool[] held)
    {
        var bits = 0u;
        for (var k = 0; k < held.Length && k < 32; k++)
            if (held[k]) bits |= 1u << k;
        return bits;
    }

    private static void Unbits(uint bits, bool[] now, bool[]? before = null)
    {
        for (var k = 0; k < now.Length && k < 32; k++)
        {
            now[k] = (bits & (1u << k)) != 0;
            if (before != null) before[k] = now[k];
        }
    }
}

/// <summary>One input change fed and not yet taken by a frame: its kind, its flag, its key or button, its place.</summary>
public readonly record struct QueuedChange(byte Kind, bool Flag, byte Index, Vector2 Position);
