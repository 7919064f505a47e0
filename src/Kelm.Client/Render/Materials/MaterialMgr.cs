/*
 * Serves materials from a cache in front of ResMgr, whose loads Release gives back, and builds the
 * grey one itself from a shader on first request.
 */
namespace Kelm.Game;

/// <summary>Keeps the materials that were loaded by path, and the one that greys out parts of screens.</summary>
public sealed class MaterialMgr : GlobalSingleton<MaterialMgr>
{
    private const string GrayShaderName = "Brantle/UI/Default Grey";

    private readonly Dictionary<string, Material?> mMatDict = [];
    private Material? mGrayMaterial;

    /// <summary>
    /// A failed load is cached too: null stays under its path and is returned without another try
    /// until Release clears the dictionary.
    /// </summary>
    public Material? Get(string path) =>
        mMatDict.TryGetValue(path, out var material)
            ? material
            : mMatDict[path] = ResMgr.Instance.GetResource<Material>(path);

    public Material? GetGrayMaterial()
    {
        if (mGrayMaterial is not null)
        {
            return mGrayMaterial;
        }

        if (ShaderMgr.Instance.FindShader(GrayShaderName) is { } shader)
        {
            return mGrayMaterial = new(shader);
        }

        // Nothing is stored on this way out, so the next call looks for the shader again.
        SLogger.ErrorFormat("shader is null, shader name = {0}", GrayShaderName);
        return null;
    }

    public void Release()
    {
        foreach (var (path, material) in mMatDict)
        {
            if (material is not null)
            {
                ResMgr.Instance.ReleaseResource(path);
            }
        }
        mMatDict.Clear();
        mGrayMaterial = null;
    }
}
