namespace Flickfist.Engine;

/// <summary>
/// A template for objects made at run time. Scenes are built in code, so a template is the code that
/// builds one copy; whatever the copies can share (meshes, materials) the builder captures once.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Makes one copy, a root object named after the template; its components wake as usual.</summary>
    public GameObject Instantiate()
    {
        var go = _build();
        go.Name = Name;
        return go;
    }

    public override string ToString() => Name;
}
