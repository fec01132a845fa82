/*
 * Measures the time and memory one headless UI frame costs, together with collecting its draw
 * commands. Run builds a canvas in a new engine world, lets the host run 600 unmeasured frames,
 * focuses the text field, then samples each following frame into arrays allocated beforehand.
 * Pointer movement comes from the host's BeforeFrame callback, so it belongs to the warm-up as
 * well as the measurement. Statistics are taken only after the loop, which keeps their cost out of
 * the samples.
 */
using System.Diagnostics;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Bench;

/// <summary>
/// What the UI costs a frame: a menu-sized canvas (panels, buttons, labels, a field being edited) with the
/// pointer moving over it, one frame plus one collection of the draw list, after warming up.
/// </summary>
public static class UIBench
{
    public static List<BenchRow> Run(int frames = 10_000)
    {
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var commands = new List<UIDrawCommand>(256);
        InputField? field = null;
        for (var p = 0; p < 6; p++)
        {
            var panel = RectTransform.Create("panel" + p, canvas.RectTransform).Stretch(20 * p);
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            panel.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.3f, 0.8f);
            for (var b = 0; b < 8; b++)
            {
                var rt = RectTransform.Create("button" + b, panel);
                // Spaces the eight anchors evenly: b = 0 gives 0.0625 and b = 7 gives 0.9375, in
                // steps of 0.125.
                rt.Place(new Vector2(0.5f, (b + 0.5f) / 8f), Vector2.Zero, new Vector2(600, 120));
                var image = rt.GameObject.AddComponent<Image>();
                image.Shape = ImageShape.RoundedRect;
                rt.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
                var label = RectTransform.Create("label", rt).Stretch(10).GameObject.AddComponent<Text>();
                label.Value = "UPGRADE " + b + "\nlevel 3";
                label.Wrap = true;
                label.Effect = TextEffect.Outline;
            }
            if (p == 5)
            {
                var rt = RectTransform.Create("field", panel);
                rt.Place(new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(600, 100));
                rt.GameObject.AddComponent<Image>();
                field = rt.GameObject.AddComponent<InputField>();
                field.TextComponent = RectTransform.Create("text", rt).Stretch().GameObject.AddComponent<Text>();
                field.Text = "Player";
            }
        }
        var frame = 0;
        host.BeforeFrame = () =>
        {
            frame++;
            // x runs over 100 to 399, y over 200 to 699, and the flag is true for 30 of each 120
            // frames; the combination repeats only after 3000 frames.
            Input.SetPointer(new Vector2(100 + frame % 300, 200 + frame % 500), frame % 120 < 30);
        };
        host.Run(600);
        field!.Focus();

        var samples = new double[frames];
        var allocs = new double[frames];
        // Timestamp units per microsecond: at 10 MHz this is 10, so a difference of 2500 units
        // becomes 250 µs.
        var tick = Stopwatch.Frequency / 1_000_000.0;
        for (var i = 0; i < frames; i++)
        {
            // Read outside the two timestamps so the counter's own cost is not timed. It counts
            // this thread only.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            Canvas.CollectDrawCommands(commands);
            var t1 = Stopwatch.GetTimestamp();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = (t1 - t0) / tick;
        }
        var time = Stats.Of(samples);
        var mem = Stats.Of(allocs);
        // The field takes focus just before the measured frames, so a focused field's first frame is among them.
        var allocating = allocs.Count(a => a > 0);
        // Stays -1 when no frame allocated, so the row below uses it only when allocating is above
        // 0.
        var firstAllocating = Array.FindIndex(allocs, a => a > 0);
        return
        [
            new BenchRow("UI frame and draw list, 48 buttons, headless", "µs", time.Median, time.P99, 1000, $"{commands.Count} draw commands"),
            new BenchRow("bytes allocated per UI frame and draw list", "B", mem.Median, mem.P99, 0, $"total {allocs.Sum():0} B over {frames} frames, in {allocating} of them" +
                (allocating > 0 ? $", the first of them frame {firstAllocating + 1} after the field took focus" : "")),
        ];
    }
}
