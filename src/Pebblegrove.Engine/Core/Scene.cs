namespace Pebblegrove.Engine.Core;

/// <summary>A scene: root nodes built by code; its behaviours wake when it has loaded.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Adds a root node to the scene (detached from any parent).</summary>
    public Node AddRoot(Node node)
    {
        node.SetParent(null, false);
        node.RootScene = this;
        _roots.Add(node);
        if (IsLoaded) node.Refresh();
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    public Node? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name);

    /// <summary>A path from a root: "Root/Child/Grandchild".</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        if (root == null || slash < 0) return root;
        return root.Find(path[(slash + 1)..]);
    }
}

/// <summary>An asynchronous scene load: done on a later frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public bool IsDone { get; internal set; }
    public event Action<Scene>? Completed;
    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(Scene);
    }
}
