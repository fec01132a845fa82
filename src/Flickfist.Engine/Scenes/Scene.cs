namespace Flickfist.Engine;

/// <summary>A loaded scene: its name and the roots that its builder made.</summary>
public sealed class Scene(string name)
{
    public string Name { get; } = name;
    public bool IsLoaded { get; internal set; }
    public int LoadCount { get; internal set; }
}
