using Flickfist.Engine;

namespace Flickfist;

/// <summary>
/// Plays the human's hand through the pointer only, as a person would: it reads the scene to decide,
/// then presses, drags and releases.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        Input.SetPointer(Input.MousePosition, false);
    }
}
