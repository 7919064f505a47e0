namespace Kelm.Game;

/// <summary>One bundle that depends on no other, loaded without the resource manager. Assets go by their file names.</summary>
public abstract class StandaloneRes(string bundlePath)
{
    private Bundle? mBundle;

    /// <param name="isStreaming">The packaged bundle rather than an updated one.</param>
    public bool Init(bool isStreaming)
    {
        var path = LauncherUtil.GetResourceFullPath(isStreaming, bundlePath);
        mBundle = Bundle.Open(path);
        if (mBundle is null)
        {
            SLogger.ErrorFormat("load assetbundle failed. {0}", path);
        }

        return true;
    }

    public void Release()
    {
        mBundle?.Close(destroyLoaded: true);
        mBundle = null;
    }

    public T? LoadResource<T>(string? relativePath)
        where T : class =>
        string.IsNullOrEmpty(relativePath) ? null : mBundle?.LoadAsset<T>(Path.GetFileName(relativePath));

    public SceneObject? GetPrefabInstance(string relativePath, Transform? parent)
    {
        var template = LoadResource<SceneObject>(relativePath);
        if (template is null)
        {
            SLogger.ErrorFormat("load asset failed. {0}", relativePath);
        }

        return template?.Instantiate(parent);
    }
}
