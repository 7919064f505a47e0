/*
 * Passes requests for pooled objects, prefabs and assets on to PrefabPoolMgr and ResMgr, and
 * counts them in mCounts. Taking leads to AddReference, for asynchronous loads through the Counted
 * callback; giving back leads to RemoveReference with the same screen, path and item type. Its
 * result decides whether ReleaseResource reaches ResMgr, and the keys left in mCounts decide
 * whether DestroyPool may drop a pool. EViewType.None and empty paths are not counted, and their
 * releases go straight through.
 */
namespace Kelm.Game;

/// <summary>The door through which screens take templates and assets. Its counts free nothing; they report misuse.</summary>
public sealed class UIResMgr
{
    /// <summary>
    /// An entry may stand at zero while another item type of the same screen still holds the file,
    /// so a key being present does not prove a positive count.
    /// </summary>
    private readonly Dictionary<(EViewType View, string File, ESubItemType Item), int> mCounts = [];

    public void Release() => mCounts.Clear();

    public SceneObject? GetObjInPool(string path, EViewType view, ESubItemType item)
    {
        var obj = PrefabPoolMgr.Instance.GetObject(path);
        // A failed lookup is not counted, since the caller gets no object that it could return.
        if (obj is not null)
        {
            AddReference(path, view, item);
        }

        return obj;
    }

    public LoadItem? GetObjInPoolAsync(string path, Action<SceneObject?> callback, EViewType view, ESubItemType item) =>
        PrefabPoolMgr.Instance.GetObjectAsync(path, Counted(path, view, item, callback));

    public LoadItem GetPrefabInstanceAsync(
        string path,
        Action<SceneObject?> callback,
        EViewType view,
        ESubItemType item
    ) => ResMgr.Instance.GetPrefabInstanceAsync(path, Counted(path, view, item, callback));

    /// <summary>
    /// The count is for the prefab asset, one per call; the copy made by Instantiate has none of
    /// its own.
    /// </summary>
    public SceneObject? GetPrefabInstance(string path, EViewType view, ESubItemType item) =>
        GetResource<SceneObject>(path, view, item)?.Instantiate();

    public void ReturnObjToPool(SceneObject obj, string path, EViewType view, ESubItemType item)
    {
        // The result is ignored: the object goes back to its pool even when the count is refused
        // and reported.
        RemoveReference(path, view, item);
        PrefabPoolMgr.Instance.ReturnObject(path, obj);
    }

    /// <summary>Leaves the pool alone while another screen still holds instances of it.</summary>
    public void DestroyPool(string path, EViewType view)
    {
        // The asking screen's own counts do not matter: while screens A and B both have keys for a
        // file, neither can drop its pool; once A's keys are gone, B can.
        if (!mCounts.Keys.Any(key => key.File == path && key.View != view))
        {
            PrefabPoolMgr.Instance.ReleasePool(path);
        }
    }

    public T? GetResource<T>(string? path, EViewType view, ESubItemType item)
        where T : class
    {
        // Counted before loading, and even when null comes back. SetSprite relies on that: it
        // remembers the path whether or not a sprite came, and releases it later.
        AddReference(path, view, item);
        return ResMgr.Instance.GetResource<T>(path);
    }

    public void ReleaseResource(string? path, EViewType view, ESubItemType item)
    {
        if (RemoveReference(path, view, item))
        {
            ResMgr.Instance.ReleaseResource(path);
        }
    }

    /// <summary>Whether a UI file lies in "common", or in the folder of the screen or item that wants it.</summary>
    public bool CheckIsLeagalRef(string? path, EViewType view, ESubItemType item)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        string?[] allowed =
        [
            "common",
            FolderOf(UIMgr.Instance.GetSubItemResource(item)),
            FolderOf(UIMgr.Instance.GetView(view)?.GetRes()),
        ];
        if ((!path.Contains("ui/sprite") && !path.Contains("ui/prefab")) || allowed.Contains(FolderOf(path)))
        {
            return true;
        }

        SLogger.ErrorFormat("非法加载---file:{0};viewType:{1};itemType:{2}", path, view, item);
        return false;
    }

    /// <summary>What a screen still holds.</summary>
    public string GetReport(EViewType view) =>
        string.Concat(
            mCounts
                .Keys.Where(key => key.View == view)
                .GroupBy(key => key.File)
                .Select(file =>
                    string.Format(
                        "file:{0};\nviewRefCount:{1};\n",
                        file.Key,
                        mCounts.GetValueOrDefault((view, file.Key, ESubItemType.None))
                    )
                    + string.Concat(
                        file.Where(key => key.Item != ESubItemType.None)
                            .Select(key => string.Format("itemType:{0};refCount:{1};\n", key.Item, mCounts[key]))
                    )
                    + "\n"
                )
        );

    /// <summary>
    /// Keeps only the name of the last folder: "ui/sprite/common/a" gives "common".
    /// </summary>
    private static string? FolderOf(string? path) => Path.GetFileName(Path.GetDirectoryName(path));

    private Action<SceneObject?> Counted(
        string path,
        EViewType view,
        ESubItemType item,
        Action<SceneObject?> callback
    ) =>
        obj =>
        {
            // Counted before the callback runs, because the callback may return the object at
            // once, as InitResource does with an unsuitable template.
            if (obj is not null)
            {
                AddReference(path, view, item);
            }

            callback(obj);
        };

    private void AddReference(string? path, EViewType view, ESubItemType item)
    {
        if (view != EViewType.None && !string.IsNullOrEmpty(path))
        {
            mCounts[(view, path, item)] = mCounts.GetValueOrDefault((view, path, item)) + 1;
        }
    }

    /// <returns>False when the reference was never taken: giving it back would close a bundle that others use.</returns>
    private bool RemoveReference(string? path, EViewType view, ESubItemType item)
    {
        if (view == EViewType.None || string.IsNullOrEmpty(path))
        {
            return true;
        }

        // A screen that holds nothing at all is told apart, by commas, from one that lacks only this file or item.
        var ofFile = mCounts.Keys.Where(key => key.View == view && key.File == path).ToList();
        var key = (view, path, item);
        // ESubItemType.None gets through when the file is held only under other item types; its
        // count then starts from 0 and falls to -1.
        if (ofFile.Count == 0 || (item != ESubItemType.None && !mCounts.ContainsKey(key)))
        {
            var format = mCounts.Keys.Any(other => other.View == view)
                ? "请求删除不存在的资源引用---file:{0};viewType:{1};subItemType:{2}"
                : "请求删除不存在的资源引用---file:{0},viewType:{1},subItemType:{2}";
            SLogger.ErrorFormat(format, path, view, item);
            return false;
        }

        // While the file is still held otherwise, a count goes below zero and stays there, so that the misuse shows.
        var count = mCounts[key] = mCounts.GetValueOrDefault(key) - 1;
        if (count < 0 && item == ESubItemType.None)
        {
            SLogger.ErrorFormat("资源引用被减少为负数---file:{0};viewType:{1}", path, view);
        }
        else if (count < 0)
        {
            SLogger.ErrorFormat("资源引用被减少为负数---file:{0};viewType:{1};subItemType:{2}", path, view, item);
        }

        // The list was made before the count was written, so a key that is new has to be added for
        // the check below.
        if (!ofFile.Contains(key))
        {
            ofFile.Add(key);
        }
        // Entries of a file leave together. With None at 1 and one item type at 1, releasing None
        // gives 0 and 1, and both stay; releasing the item then gives 0 and 0, and both go.
        if (ofFile.All(other => mCounts[other] == 0))
        {
            ofFile.ForEach(other => mCounts.Remove(other));
        }

        // A count below zero also refuses the release, so ReleaseResource does not pass it on to
        // ResMgr.
        return count >= 0;
    }
}
