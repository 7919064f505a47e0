namespace Kelm.Engine;

/// <summary>The one current scene: every root object that is not a template.</summary>
public static class Scene
{
    private static readonly List<SceneObject> mRoots = [];

    public static string Name { get; private set; } = "";
    public static IReadOnlyList<SceneObject> Roots => mRoots;

    /// <summary>Begins another scene: destroys every root that does not survive scene loads.</summary>
    public static void Replace(string name)
    {
        foreach (var root in mRoots.ToArray())
        {
            if (!root.SurvivesSceneLoad && root.Transform.Parent is null)
            {
                root.Destroy();
            }
        }
        Name = name;
    }

    /// <summary>The first active object of that name, or at the end of that "a/b" path, at any depth.</summary>
    public static SceneObject? Find(string path)
    {
        var names = path.TrimStart('/').Split('/', 2);
        return FindAll<Transform>()
            .Where(t => t.Name == names[0])
            .Select(t => t.Find(names.Length > 1 ? names[1] : "")?.SceneObject)
            .FirstOrDefault(found => found is { ActiveInHierarchy: true });
    }

    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in mRoots)
        {
            if (includeInactive || root.ActiveSelf)
            {
                root.GetComponentsInChildren(found, includeInactive);
            }
        }
        return found;
    }

    internal static void Clear()
    {
        while (mRoots.Count > 0)
        {
            var root = mRoots[^1];
            root.Destroy();
            RemoveRoot(root);
        }
        Name = "";
    }

    internal static void AddRoot(SceneObject root)
    {
        if (!root.IsTemplate)
        {
            mRoots.Add(root);
        }
    }

    internal static void RemoveRoot(SceneObject root)
    {
        if (mRoots.LastIndexOf(root) is var index and >= 0)
        {
            mRoots.RemoveAt(index);
        }
    }
}
