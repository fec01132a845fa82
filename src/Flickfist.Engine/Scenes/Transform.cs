using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. World values are computed through the parents;
/// rotations use the game's Euler convention (z, then x, then y, in degrees), see <see cref="MathEx"/>.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new(2);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject go) => Attach(go);

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>The object has a rect transform: a move here can move what the pointer hits.</summary>
    internal bool InUI;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (InUI && value != _localPosition) UIChanges.NoteMove(this);
            _localPosition = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (InUI && q != _localRotation) UIChanges.NoteMove(this);
            _localRotation = q;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (InUI && value != _localScale) UIChanges.NoteMove(this);
            _localScale = value;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain; enough for the game's unrotated-scale hierarchies.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix in System.Numerics' row-vector convention (scale, rotate, translate, then the parent's).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Turns the transform about one of its own axes (relative=self) by degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        UIChanges.Note();
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.RefreshActiveInChain();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
    }

    /// <summary>Position among the parent's children (0 for a root).</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Moves this transform to a position among its parent's children, clamped to the list; the others
    /// keep their order. Child order is draw and hit order in the UI, and the order layouts stack in.
    /// A root has no siblings to move among.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        UIChanges.Note();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search through the whole subtree.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void ForEachInHierarchy(Action<GameObject> action)
    {
        action(GameObject);
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.ActiveSelf) _children[i].ForEachInHierarchy(action);
    }

    internal void DetachFromParentOnDestroy()
    {
        UIChanges.Note();
        Parent?._children.Remove(this);
        Parent = null;
        GameObject.RefreshActiveInChain();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
