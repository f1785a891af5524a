namespace Kitchenette.Engine;

/// <summary>A loaded scene: a named, ordered set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>Built ahead of its load and waiting for it: its objects exist, inactive.</summary>
    public bool isPrepared { get; internal set; }
    /// <summary>What the scene's builder threw, if it did: the scene then holds only what was built before.</summary>
    public Exception? buildException { get; internal set; }
    public int rootCount => roots.Count;

    /// <summary>The scene-wide look before and after the builder of a scene built ahead: its load applies the change.</summary>
    internal RenderEnvironment? lookBefore, lookAfter;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => $"Scene({name})";
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
