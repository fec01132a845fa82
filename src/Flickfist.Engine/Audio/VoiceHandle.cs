namespace Flickfist.Engine;

/// <summary>One playing voice; stale once the voice has ended or been taken over, and then ignored.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
