using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Replays;

// One input event as a frame block holds it: written compactly, and read back only within what a screen could send.
public static partial class ReplayFile
{
    private static InputEvent ReadEvent(BinaryReader r)
    {
        var b = r.ReadByte();
        var kind = (InputEventKind)(b & 0x0f);
        var flag = (b & 0x10) != 0;
        // The second pad's events carry bit 5; the first pad's are written as they always were.
        var pad = (byte)((b & SecondPad) != 0 ? 1 : 0);
        if (pad != 0 && kind is not (InputEventKind.PadStick or InputEventKind.PadButton)) throw new FormatException();
        switch (kind)
        {
            case InputEventKind.Pointer:
            case InputEventKind.PointerPosition:
                return new InputEvent(kind, Place(r.ReadSingle(), r.ReadSingle(), MaxPointer), flag);
            case InputEventKind.QueueKey:
            case InputEventKind.KeyHeld:
                var key = r.ReadByte();
                if (!Enum.IsDefined((Key)key)) throw new FormatException();
                return new InputEvent(kind, flag: flag, key: (Key)key);
            case InputEventKind.Char:
                return new InputEvent(kind, ch: (char)r.ReadUInt16());
            case InputEventKind.Focus:
                return new InputEvent(kind, flag: flag);
            case InputEventKind.ScreenSize:
                var width = r.Read7BitEncodedInt();
                var height = r.Read7BitEncodedInt();
                if (width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide) throw new FormatException();
                return new InputEvent(kind, new Vector2(width, height));
            case InputEventKind.PadStick:
                // A stick reads -1 to 1 on each axis; a little room for a pad that overshoots.
                return new InputEvent(kind, Place(r.ReadSingle(), r.ReadSingle(), 2f), flag, pad: pad);
            case InputEventKind.PadButton:
                var button = r.ReadByte();
                if (!Enum.IsDefined((PadButton)button)) throw new FormatException();
                return new InputEvent(kind, flag: flag, button: (PadButton)button, pad: pad);
            default:
                throw new FormatException();
        }
    }

    /// <summary>
    /// A recorded position, refused when it is not a number or lies beyond <paramref name="bound"/>: the game
    /// would carry a NaN into its sums and fail far from the file that brought it.
    /// </summary>
    private static Vector2 Place(float x, float y, float bound)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > bound || MathF.Abs(y) > bound) throw new FormatException();
        return new Vector2(x, y);
    }

    private const byte SecondPad = 0x20;

    /// <summary>Appends one event in the frame record's encoding.</summary>
    internal static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        w.Write((byte)((byte)e.Kind | (e.Flag ? 0x10 : 0) | (e.Pad != 0 ? SecondPad : 0)));
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
            case InputEventKind.PointerPosition:
            case InputEventKind.PadStick:
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                break;
            case InputEventKind.QueueKey:
            case InputEventKind.KeyHeld:
                w.Write((byte)e.Key);
                break;
            case InputEventKind.Char:
                w.Write((ushort)e.Char);
                break;
            case InputEventKind.PadButton:
                w.Write((byte)e.Button);
                break;
            case InputEventKind.ScreenSize:
                w.Write7BitEncodedInt((int)e.Position.X);
                w.Write7BitEncodedInt((int)e.Position.Y);
                break;
        }
    }
}
