using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The pressed look of a chunky button: its face sits on a darker edge and sinks onto it while the
/// button is held, like a key going down.
/// </summary>
public class PressDip : Behaviour
{
    /// <summary>What sinks: the button's face over its edge, or the whole button when it has no edge (scene data).</summary>
    internal RectTransform Face = null!;

    /// <summary>Height of the darker edge under the face, reference pixels.</summary>
    internal float Depth = 14f;

    private Button? _button;
    private bool _down;
    private System.Numerics.Vector2 _rest;

    protected override void Awake() => _button = GameObject.GetComponent<Button>();

    /// <summary>Lays the face on its edge, stretched over the button above it.</summary>
    internal void LayFace()
    {
        Face.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, Depth * 0.5f), new(0, -Depth));
        Rest();
    }

    /// <summary>Takes the face's place as it stands now as its resting place.</summary>
    internal void Rest() => _rest = Face.AnchoredPosition;

    public override void LateUpdate()
    {
        var down = _button != null && _button.IsPressed;
        if (down == _down) return;
        _down = down;
        Face.AnchoredPosition = down ? _rest - new System.Numerics.Vector2(0, Depth * 0.75f) : _rest;
    }
}
