using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Plays named states on a set of bone transforms. Each state is a pose (target local rotations and
/// positions) or a short clip of keyed poses; switching states crossfades from wherever the bones stand,
/// so nothing snaps, not even after another solver has moved them. Runs after Update on game time, so
/// the slow motion slows it too. A disabled animator leaves its bones alone.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<Transform> _bones = new(24);
    private readonly List<Quaternion> _restRot = new(24);
    private readonly List<Vector3> _restPos = new(24);
    private readonly Dictionary<string, AnimatorState> _states = new();
    private Quaternion[] _fromRot = [];
    private Vector3[] _fromPos = [];
    private bool _posesMade;
    private AnimatorState? _current;
    private float _stateTime;
    private float _fadeTime;
    private float _fadeLength;

    /// <summary>Seconds a switch of state takes to blend in.</summary>
    public float CrossFadeSeconds { get; set; } = 0.1f;

    public int BoneCount => _bones.Count;
    public Transform GetBone(int index) => _bones[index];

    /// <summary>The state playing, or "" before the first <see cref="Play"/>.</summary>
    public string CurrentState => _current?.Name ?? "";

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _stateTime;

    /// <summary>True while the last switch is still blending in.</summary>
    public bool IsInTransition => _current != null && _fadeTime < _fadeLength;

    /// <summary>Adds a bone; its transform as it stands now is its rest pose. All bones come before the poses.</summary>
    public int AddBone(Transform bone)
    {
        if (_posesMade) throw new InvalidOperationException("add every bone before making poses");
        _bones.Add(bone);
        _restRot.Add(bone.LocalRotation);
        _restPos.Add(bone.LocalPosition);
        return _bones.Count - 1;
    }

    /// <summary>An empty pose for these bones (every bone at rest until the pose says otherwise).</summary>
    public AnimationPose NewPose()
    {
        if (!_posesMade)
        {
            _posesMade = true;
            _fromRot = new Quaternion[_bones.Count];
            _fromPos = new Vector3[_bones.Count];
        }
        return new AnimationPose(_bones.Count);
    }

    public AnimatorState AddState(string name)
    {
        var s = new AnimatorState(name);
        _states[name] = s;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Switches to the state at once (from its start), blending over <see cref="CrossFadeSeconds"/>.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warning("Animator on '" + GameObject.Name + "' has no state '" + name + "'");
            return;
        }
        if (state.Keys.Count == 0) return;
        _current = state;
        _stateTime = 0;
        BeginFade(state.FadeSeconds ?? CrossFadeSeconds);
    }

    /// <summary>Puts the bones in the pose now, with no blend (the scene builder measures poses with it).</summary>
    public void ApplyPose(AnimationPose pose)
    {
        for (var i = 0; i < _bones.Count; i++)
        {
            _bones[i].LocalRotation = pose.HasRotation[i] ? pose.Rotations[i] : _restRot[i];
            _bones[i].LocalPosition = pose.HasPosition[i] ? pose.Positions[i] : _restPos[i];
        }
    }

    /// <summary>Puts the bones where the state stands at the given time, with no blend.</summary>
    public void Sample(string name, float time)
    {
        if (!_states.TryGetValue(name, out var state) || state.Keys.Count == 0) return;
        state.Locate(time, out var a, out var b, out var u);
        for (var i = 0; i < _bones.Count; i++)
        {
            _bones[i].LocalRotation = Quaternion.Slerp(RotationOf(a, i), RotationOf(b, i), u);
            _bones[i].LocalPosition = Vector3.Lerp(PositionOf(a, i), PositionOf(b, i), u);
        }
    }

    // Re-enabled after another solver had the bones (the thumb's aim): blend from where they are.
    protected override void OnEnable() => BeginFade(CrossFadeSeconds);

    private void BeginFade(float seconds)
    {
        _fadeTime = 0;
        _fadeLength = seconds;
        for (var i = 0; i < _fromRot.Length && i < _bones.Count; i++)
        {
            _fromRot[i] = _bones[i].LocalRotation;
            _fromPos[i] = _bones[i].LocalPosition;
        }
    }

    public override void LateUpdate()
    {
        if (_current == null) return;
        var dt = Time.DeltaTime;
        _stateTime += dt;
        _fadeTime += dt;
        var w = _fadeLength <= 0 ? 1f : Easing.Evaluate(Ease.InOutQuad, _fadeTime / _fadeLength);
        _current.Locate(_stateTime, out var a, out var b, out var u);
        for (var i = 0; i < _bones.Count; i++)
        {
            var rot = Quaternion.Slerp(RotationOf(a, i), RotationOf(b, i), u);
            var pos = Vector3.Lerp(PositionOf(a, i), PositionOf(b, i), u);
            if (w < 1f)
            {
                rot = Quaternion.Slerp(_fromRot[i], rot, w);
                pos = Vector3.Lerp(_fromPos[i], pos, w);
            }
            _bones[i].LocalRotation = rot;
            _bones[i].LocalPosition = pos;
        }
    }

    private Quaternion RotationOf(AnimationPose p, int i) => p.HasRotation[i] ? p.Rotations[i] : _restRot[i];
    private Vector3 PositionOf(AnimationPose p, int i) => p.HasPosition[i] ? p.Positions[i] : _restPos[i];
}
