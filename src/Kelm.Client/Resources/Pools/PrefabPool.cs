/*
 * Lends instances of a template and parks them for reuse. Get moves an instance from the free
 * stack, or a new one, into mOccupy; Return checks it against that set and hands it to Park.
 * Instantiate fills the stack ahead of need, and ReleasePool ends the pool's life.
 */
namespace Kelm.Game;

/// <summary>The instances of one template. Free ones wait under an inactive root, and stay there until re-parented.</summary>
public sealed class PrefabPool
{
    private readonly HashSet<SceneObject> mOccupy = [];
    private readonly Stack<SceneObject> mQueue = new();
    private readonly string mRes;
    private readonly SceneObject mPrefab;
    private readonly SceneObject mRoot;

    internal PrefabPool(string res, SceneObject prefab, Transform? rootParent)
    {
        (mRes, mPrefab, mRoot) = (res, prefab, new(res, rootParent));
        mRoot.SetActive(false);
    }

    public bool IsOccupied() => mOccupy.Count > 0;

    public SceneObject? Get()
    {
        if (!HasTemplate())
        {
            return null;
        }

        var obj = mQueue.TryPop(out var free) ? free.OrNull() : mPrefab.Instantiate();
        if (obj is not null)
        {
            mOccupy.Add(obj);
        }

        return obj;
    }

    /// <summary>A repeated or foreign return is ignored; an instance that died with its scene is only counted back.</summary>
    public void Return(SceneObject? obj)
    {
        // Remove comes before the test for destruction, so a dead instance leaves mOccupy but does
        // not reach the stack.
        if (obj is not null && mOccupy.Remove(obj) && !obj.IsDestroyed)
        {
            Park(obj);
        }
    }

    public void Instantiate(int count)
    {
        if (!HasTemplate())
        {
            return;
        }

        // Tops up the free stack and ignores lent instances: 3 free and a count of 5 make 2 more.
        while (mQueue.Count < count)
        {
            Park(mPrefab.Instantiate(mRoot.Transform));
        }
    }

    public void ReleasePool()
    {
        while (mQueue.TryPop(out var free))
        {
            free.Destroy();
        }

        if (IsOccupied())
        {
            // Lent instances are only reported here, not destroyed.
            SLogger.ErrorFormat("there is obj not return. res:{0}, count:{1}", mRes, mOccupy.Count);
        }

        mRoot.Destroy();
    }

    private void Park(SceneObject obj)
    {
        mQueue.Push(obj);
        obj.Transform.SetParent(mRoot.Transform, keepWorld: false);
        // A RectTransform keeps its local position; other transforms go back to the root's origin.
        if (obj.Transform is not RectTransform)
        {
            obj.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private bool HasTemplate()
    {
        if (mPrefab.IsDestroyed)
        {
            SLogger.ErrorFormat("mPrefab:{0} is null", mRes);
        }

        return !mPrefab.IsDestroyed;
    }
}
