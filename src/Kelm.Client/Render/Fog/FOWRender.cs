/*
 * Loads the overlay prefab on the first Show, then reuses that instance, so later calls just move,
 * scale and recolour it. Hide deactivates the object but keeps the instance and its material for
 * the next Show, and the prefab is released on destruction.
 */
namespace Kelm.Game;

/// <summary>Lays the fog of war's texture over the map.</summary>
public sealed class FOWRender : MonoSingleton<FOWRender>
{
    private const string TemplatePath = "/res/fog/prefabs/fow_render.prefab";

    public Color unexploredColor = new Color32(0, 0, 0, 250);
    public Color exploredColor = new Color32(0, 0, 0, 200);

    private SceneObject? mRender;
    private Material? mMat;

    public void Show(Vector3 position, float size, Texture texture, float blendFactor)
    {
        SceneObject.SetActive(true);
        if (mRender is null)
        {
            mRender = ResMgr.Instance.GetPrefabInstance(TemplatePath);
            mRender?.Transform.SetParent(Transform, keepWorld: false);
            mMat = GetComponentInChildren<MeshRenderer>()?.SharedMaterial;
        }
        Transform.Position = position;
        Transform.LocalScale = Vector3.One * size;
        mMat?.SetTexture(ShaderProperty.MainTex, texture);
        mMat?.SetFloat("_BlendFactor", blendFactor);
        // With enableFog off, unexplored ground takes the explored colour, alpha 200 instead of
        // 250, so the two look alike.
        mMat?.SetColor("_Unexplored", FOWSystem.instance.enableFog ? unexploredColor : exploredColor);
        mMat?.SetColor("_Explored", exploredColor);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnDestroyed()
    {
        if (mRender is not null)
        {
            ResMgr.Instance.ReleaseResource(TemplatePath);
        }
    }
}
