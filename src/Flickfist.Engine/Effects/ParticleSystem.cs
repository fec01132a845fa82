namespace Flickfist.Engine;

/// <summary>A burst of particles; <see cref="Play"/> restarts it where its object stands.</summary>
public sealed class ParticleSystem : Component
{
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}
