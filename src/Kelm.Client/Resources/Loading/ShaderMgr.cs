/*
 * Finds a bundle through the grey shader's path, loads the shaders in it and keeps one bundle
 * count from Init to Release. Init needs the resource list indexed, since the bundle's item comes
 * from it.
 */
namespace Kelm.Game;

/// <summary>Holds the shader bundle open and finds shaders by name.</summary>
public sealed class ShaderMgr : GlobalSingleton<ShaderMgr>
{
    private const string DefaultGreyShaderPath = "/res/shader/ui/defaultgrey.shader";

    private string mShaderBundleName = "";
    private List<Shader>? mShaders;

    public void Init()
    {
        if (ResPath.Instance.GetAssetResourceItem(DefaultGreyShaderPath) is not { } item)
        {
            SLogger.ErrorFormat("Can not find ResourceItem of resource:{0}", DefaultGreyShaderPath);
            return;
        }
        mShaderBundleName = item.Name;
        mShaders = ResMgr.Instance.LoadAssetBundle(item, DefaultGreyShaderPath)?.LoadAllAssets<Shader>();
    }

    public void Release()
    {
        // A null list means that no count is owed, which also makes a second Release do nothing.
        if (mShaders is not null)
        {
            ResMgr.Instance.SubBundleCount(mShaderBundleName, DefaultGreyShaderPath);
        }

        mShaders = null;
    }

    public Shader? FindShader(string shaderName)
    {
        // The engine's own lookup serves names outside the bundle and calls made before Init.
        var shader = mShaders?.Find(known => known.Name == shaderName) ?? Shader.Find(shaderName);
        if (shader is null)
        {
            SLogger.ErrorFormat("FindShader Failed, ShaderName:{0}", shaderName);
        }

        return shader;
    }
}
