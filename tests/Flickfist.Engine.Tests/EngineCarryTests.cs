using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests;

/// <summary>
/// A world made from another's carried values, written down and read back, goes on frame by frame as
/// the first does: the same input taken, the same fixed steps, the same clock and draws.
/// </summary>
public sealed class EngineCarryTests
{
    public enum Fed
    {
        Nothing,
        // A press and its release before one frame: the release is still queued after that frame.
        PointerTap,
        KeyTap,
        PadTap,
        // The second pad's tap with its stick leant and another button held.
        SecondPadTap,
        HeldKey,
        Typed,
    }

    private static void Feed(Fed fed)
    {
        switch (fed)
        {
            case Fed.PointerTap:
                Input.SetPointer(new Vector2(120, 300), true);
                Input.SetPointer(new Vector2(120, 300), false);
                break;
            case Fed.KeyTap:
                Input.QueueKey(Key.Space);
                Input.SetKeyHeld(Key.Space, true);
                Input.SetKeyHeld(Key.Space, false);
                break;
            case Fed.PadTap:
                Input.SetPad(true, new Vector2(0.5f, 0));
                Input.SetPadButton(PadButton.A, true);
                Input.SetPadButton(PadButton.A, false);
                break;
            case Fed.SecondPadTap:
                Input.SetPad(1, true, new Vector2(-0.4f, 0.7f));
                Input.SetPadButton(1, PadButton.B, true);
                Input.SetPadButton(1, PadButton.A, true);
                Input.SetPadButton(1, PadButton.A, false);
                break;
            case Fed.HeldKey:
                Input.SetKeyHeld(Key.Left, true);
                break;
            case Fed.Typed:
                Input.QueueChar('q');
                break;
        }
    }

    private static string Frame(float seconds)
    {
        FrameLoop.Tick(seconds);
        return $"{Input.GetMouseButtonDown(0)}{Input.GetMouseButton(0)}{Input.GetMouseButtonUp(0)} {Input.MousePosition} " +
               $"{Input.GetKeyDown(Key.Space)}{Input.GetKey(Key.Space)}{Input.GetKeyUp(Key.Space)}{Input.GetKey(Key.Left)}{Input.WasKeyHeld(Key.Left)} " +
               $"{Input.GetPadButtonDown(PadButton.A)}{Input.GetPadButton(PadButton.A)}{Input.GetPadButtonUp(PadButton.A)}{Input.PadStick} " +
               $"{Input.IsPadConnected(1)}{Input.GetPadButtonDown(1, PadButton.A)}{Input.GetPadButton(1, PadButton.A)}{Input.GetPadButtonUp(1, PadButton.A)}{Input.GetPadButton(1, PadButton.B)}{Input.GetPadStick(1)} " +
               $"'{Input.TypedText}' {Input.LastDevice} {FrameLoop.LastFixedSteps} {Time.GameTime:R} {Time.FrameCount} {GameRandom.NextUInt()} {Audio.Random.NextUInt()}";
    }

    [Theory]
    [InlineData(Fed.Nothing)]
    [InlineData(Fed.PointerTap)]
    [InlineData(Fed.KeyTap)]
    [InlineData(Fed.PadTap)]
    [InlineData(Fed.SecondPadTap)]
    [InlineData(Fed.HeldKey)]
    [InlineData(Fed.Typed)]
    public void A_world_started_from_anothers_carry_goes_on_as_the_other_does(Fed fed)
    {
        // Uneven frames, so the remainder the next frame's steps begin with is not a whole step.
        float[] frames = [0.021f, 0.013f, 0.029f, 1f / 60, 0.017f];
        Fresh.Engine(5);
        GameRandom.InitState(5);
        Audio.Random.Seed(8);
        Frame(0.023f);
        Feed(fed);
        Frame(0.019f);
        Feed(fed);

        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) EngineCarry.Take().Write(w);
        var run = EngineWorld.Current;
        var goesOn = frames.Select(Frame).ToList();

        using var fresh = new EngineWorld();
        fresh.Bind();
        ms.Position = 0;
        using (var r = new BinaryReader(ms)) EngineCarry.Read(r, 16384).Restore();
        var fromCarry = frames.Select(Frame).ToList();
        run.Bind();

        Assert.Equal(goesOn, fromCarry);
    }
}
