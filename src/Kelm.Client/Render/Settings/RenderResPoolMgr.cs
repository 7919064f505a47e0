namespace Kelm.Game;

/// <summary>Lends out template instances, and remembers their pools so that a battle's end can release them all.</summary>
public sealed class RenderResPoolMgr : GlobalSingleton<RenderResPoolMgr>
{
    private readonly HashSet<string> mPools = [];

    public SceneObject? GetResource(string resPath)
    {
        mPools.Add(resPath);
        return PrefabPoolMgr.Instance.GetObject(resPath);
    }

    public void Return(string resPath, SceneObject? obj) => PrefabPoolMgr.Instance.ReturnObject(resPath, obj);

    public void ClearAllPools()
    {
        foreach (var path in mPools)
        {
            PrefabPoolMgr.Instance.ReleasePool(path);
        }

        mPools.Clear();
    }
}
