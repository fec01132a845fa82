/*
 * Checks alpha tweens on a CanvasGroup and a Text by stepping the headless host a set number of
 * frames and reading the values between steps. Each test gets its own engine and canvas from the
 * field initialisers, which run in order, so the engine is reset before the canvas is created.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

public sealed class UITweenTests
{
    private readonly HeadlessHost _host = Fresh.Engine();
    private readonly Canvas _canvas = Canvas.Create();

    [Fact]
    public void Group_and_text_fades_land_on_their_targets_in_game_time()
    {
        var panel = RectTransform.Create("panel", _canvas.RectTransform).Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var text = RectTransform.Create("t", panel).Stretch().GameObject.AddComponent<Text>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        var done = 0;
        group.TweenAlpha(1f, 0.5f).OnComplete(() => done++);
        text.TweenAlpha(0f, 0.1f).OnComplete(() => done++);
        _host.Run(3);
        // Three frames of 1/60 s are 0.05 s, part-way through both the 0.5 s and the 0.1 s fade.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.InRange(text.Color.A, 0.01f, 0.99f);

        _host.Run(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), text.Color); // the colour itself is untouched
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_fade_of_a_destroyed_text_ends_silently()
    {
        var text = RectTransform.Create("t", _canvas.RectTransform).GameObject.AddComponent<Text>();
        var completed = false;
        text.TweenAlpha(0f, 0.5f).OnComplete(() => completed = true);
        _host.Run(2);
        EngineObject.Destroy(text.GameObject);
        // Read after the destroy, then compared once 60 frames have outlasted the 0.5 s fade.
        var alpha = text.Color.A;
        _host.Run(60);
        Assert.False(completed);
        Assert.Equal(alpha, text.Color.A);
    }
}
