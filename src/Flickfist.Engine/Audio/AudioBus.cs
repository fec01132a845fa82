namespace Flickfist.Engine;

/// <summary>Which volume slider a voice answers to.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
