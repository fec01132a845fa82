using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A screen that opens over another: it fades in while its card pops from smaller, and fades out before
/// it hides. Sits beside the screen's component, on the holder that stays active.
/// </summary>
public class ModalPanel : Behaviour
{
    // ----- scene data -----
    internal BaseUI Screen = null!;

    /// <summary>What pops as the screen opens; without one the screen only fades.</summary>
    internal Transform? Card;

    private const float OpenSeconds = 0.15f;
    private const float CloseSeconds = 0.12f;
    private const float OpenFromScale = 0.7f;

    public void Open()
    {
        Screen.Show();
        // Over a frozen game (the pause menu) no tween would run: it opens and closes at once.
        if (Time.TimeScale <= 0f)
        {
            Screen.Panel.Alpha = 1f;
            if (Card != null) Card.LocalScale = Vector3.One;
            return;
        }
        Screen.Panel.Alpha = 0f;
        Screen.Panel.TweenAlpha(1f, OpenSeconds);
        if (Card == null) return;
        Card.LocalScale = new Vector3(OpenFromScale, OpenFromScale, 1f);
        Card.TweenScale(1f, OpenSeconds);
    }

    public void Close()
    {
        var panel = Screen.Panel;
        if (!panel.GameObject.ActiveSelf) return;
        if (Time.TimeScale <= 0f)
        {
            Screen.Hide();
            return;
        }
        // Not pressable while it fades, so a second press cannot close it twice.
        panel.Interactable = false;
        panel.TweenAlpha(0f, CloseSeconds).OnComplete(() =>
        {
            Screen.Hide();
            panel.Alpha = 1f;
            panel.Interactable = true;
        });
    }
}
