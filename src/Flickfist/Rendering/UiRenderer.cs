namespace Flickfist.Rendering;

/// <summary>Draws the UI canvas over the picture. The canvas layer has not landed yet, so there is nothing to draw.</summary>
internal sealed class UiRenderer : IDisposable
{
    public void Draw(int screenW, int screenH) { }

    public void Dispose() { }
}
