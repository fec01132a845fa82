namespace Flickfist.Engine;

/// <summary>One sound started: what, when, and how it was asked to sound after variation.</summary>
public readonly record struct AudioEvent(long Frame, double GameTime, string Name, AudioBus Bus, float Volume, float Pitch, float Pan, bool Loop);
