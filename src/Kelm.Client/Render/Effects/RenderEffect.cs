/*
 * Borrows a scene object from RenderResPoolMgr by its path and finds the script that plays it.
 * Init must return true before the effect is used. Release gives the object back under the same
 * path and then calls Reset, which by itself only forgets it.
 */
namespace Kelm.Game;

/// <summary>One borrowed instance of an effect template.</summary>
public sealed class RenderEffect : IPoolObj
{
    private string mResourcePath = "";
    private SceneObject? mSceneObject;
    private EffectScript? mEffectController;

    /// <summary>Null when the template had none, or the instance died with its scene.</summary>
    public EffectScript? Script => mEffectController.OrNull();

    public bool Init(string resourcePath)
    {
        mResourcePath = resourcePath;
        mSceneObject = RenderResPoolMgr.Instance.GetResource(resourcePath);
        if (mSceneObject is null)
        {
            SLogger.ErrorFormat("resource loading failed. resourcePath : {0}", resourcePath);
            return false;
        }
        mEffectController = mSceneObject.GetComponent<EffectScript>();
        if (mEffectController is null)
        {
            // The scene object is kept despite the failure, so Release can still return it.
            SLogger.ErrorFormat("the effect template carries no EffectScript. resourcePath : {0}", resourcePath);
            return false;
        }
        mEffectController.Init();
        return true;
    }

    public void Release()
    {
        // The next borrower may get this same object, so its scale must not carry over.
        Script?.SetScale(1);
        Script?.Release();
        if (mSceneObject is not null)
        {
            RenderResPoolMgr.Instance.Return(mResourcePath, mSceneObject);
        }

        Reset();
    }

    public void Reset() => (mResourcePath, mSceneObject, mEffectController) = ("", null, null);

    public SceneObject? GetSceneObject() => mSceneObject;
}
