namespace Flickfist.Engine;

/// <summary>
/// Controls a whole subtree of UI: its alpha multiplies into every element below it (groups nest by
/// multiplying), and it can make the subtree non-interactable or transparent to the pointer. A group at
/// alpha 0 takes no pointer events either, so a faded-out screen cannot be pressed.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            var a = float.IsNaN(value) ? 0 : MathEx.Clamp01(value);
            if (a != _alpha) UIChanges.Note();
            _alpha = a;
        }
    }

    /// <summary>When false, buttons, toggles and fields below ignore the pointer and look disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below can be hit: the pointer falls through to what is underneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocks;
        set
        {
            if (value != _blocks) UIChanges.Note();
            _blocks = value;
        }
    }

    private bool _blocks = true;

    /// <summary>Product of the alphas of every enabled group from this element up to its canvas.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g._alpha;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return a;
    }

    /// <summary>False if any enabled group from this element up to its canvas is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return true;
    }
}
