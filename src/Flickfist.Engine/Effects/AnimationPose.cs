using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Target local rotations and positions for some of an animator's bones. A bone the pose does not name
/// goes back to its rest transform, so a pose only has to say what it changes.
/// </summary>
public sealed class AnimationPose
{
    internal readonly Quaternion[] Rotations;
    internal readonly Vector3[] Positions;
    internal readonly bool[] HasRotation;
    internal readonly bool[] HasPosition;

    internal AnimationPose(int boneCount)
    {
        Rotations = new Quaternion[boneCount];
        Positions = new Vector3[boneCount];
        HasRotation = new bool[boneCount];
        HasPosition = new bool[boneCount];
    }

    public int BoneCount => Rotations.Length;

    /// <summary>Local rotation of the bone, Euler degrees in the game's convention.</summary>
    public AnimationPose Rotate(int bone, Vector3 eulerDegrees) => SetRotation(bone, MathEx.FromEuler(eulerDegrees));

    public AnimationPose Rotate(int bone, float x, float y, float z) => Rotate(bone, new Vector3(x, y, z));

    public AnimationPose SetRotation(int bone, Quaternion localRotation)
    {
        Rotations[bone] = Quaternion.Normalize(localRotation);
        HasRotation[bone] = true;
        return this;
    }

    public AnimationPose SetPosition(int bone, Vector3 localPosition)
    {
        Positions[bone] = localPosition;
        HasPosition[bone] = true;
        return this;
    }

    public bool TryGetRotation(int bone, out Quaternion q)
    {
        q = Rotations[bone];
        return HasRotation[bone];
    }

    public bool TryGetPosition(int bone, out Vector3 p)
    {
        p = Positions[bone];
        return HasPosition[bone];
    }

    /// <summary>A copy to build a variant from (the flick's wind-up from the idle pose, say).</summary>
    public AnimationPose Clone()
    {
        var p = new AnimationPose(BoneCount);
        Array.Copy(Rotations, p.Rotations, BoneCount);
        Array.Copy(Positions, p.Positions, BoneCount);
        Array.Copy(HasRotation, p.HasRotation, BoneCount);
        Array.Copy(HasPosition, p.HasPosition, BoneCount);
        return p;
    }
}
