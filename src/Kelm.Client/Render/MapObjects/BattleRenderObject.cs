/*
 * Wraps one scene instance borrowed from the resource pool and passes position, rotation and scale
 * on to its transform. Init finds the path and takes the instance, and Release returns it under
 * that same path before Reset forgets both. With no instance the getters give neutral values and
 * the setters do nothing, though each such access logs an error.
 */
namespace Kelm.Game;

/// <summary>A pooled holder of one plain map object, made from a row of the object-model table.</summary>
public sealed class BattleRenderObject : IPoolObj
{
    private string mResPath = "";
    private SceneObject? mInstance;

    private Transform? Transform
    {
        get
        {
            if (mInstance == null)
            {
                SLogger.ErrorFormat("mTransform == null, mResPath : {0}", mResPath);
            }

            return mInstance.OrNull()?.Transform;
        }
    }

    /// <summary>
    /// Expects mInstance to be null on entry, because the first two failures do not assign it and
    /// the result is read from it.
    /// </summary>
    public bool Init(int modelID)
    {
        if (Table.Instance.GetObjectModelProp(modelID) is not { } row)
        {
            SLogger.ErrorFormat("GetObjectModelProp Failed, modelID:{0}", modelID);
        }
        else if ((mResPath = row.Path) == "")
        {
            SLogger.ErrorFormat("ResPath is null or empty, modelID:{0}", modelID);
        }
        else if ((mInstance = RenderResPoolMgr.Instance.GetResource(mResPath)) is null)
        {
            SLogger.ErrorFormat("LoadResource Failed, resPath:{0}", mResPath);
        }

        mInstance?.Transform.SetParent(null);
        return mInstance is not null;
    }

    public void Release()
    {
        if (mInstance is not null)
        {
            RenderResPoolMgr.Instance.Return(mResPath, mInstance);
        }

        Reset();
    }

    public void Reset() => (mResPath, mInstance) = ("", null);

    public Vector3 GetPosition() => Transform?.LocalPosition ?? Vector3.Zero;

    public void SetPosition(Vector3 position) => Transform?.LocalPosition = position;

    public Quaternion GetRotation() => Transform?.LocalRotation ?? Quaternion.Identity;

    public void SetRotation(Quaternion rotation) => Transform?.LocalRotation = rotation;

    /// <summary>
    /// One axis is enough, since SetScale writes the same value to all three.
    /// </summary>
    public float GetScale() => Transform?.LocalScale.X ?? 1;

    public void SetScale(float scale) => Transform?.LocalScale = Vector3.One * scale;
}
