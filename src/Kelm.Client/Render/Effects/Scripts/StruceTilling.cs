namespace Kelm.Game;

/// <summary>How often one mesh's texture repeats for each unit of its effect's scale.</summary>
[Serializable]
public sealed class StruceTilling
{
    public MeshRenderer? Mesh;
    public bool TillingXOn;
    public bool TillingYOn;
    public Vector2 Tilling = Vector2.One;
    public string ShaderTextureName = "_MainTex";

    private Material? mMaterial;
    private ShaderProperty mProperty;
    private Vector4 mAuthored;

    public void Init()
    {
        (mMaterial, mProperty) = (Mesh?.Material, $"{ShaderTextureName}_ST");
        mAuthored = mMaterial?.GetVector(mProperty) ?? default;
    }

    /// <summary>The mesh lies level, so the texture's y follows the scale's z.</summary>
    public void Apply(Vector3 scale) =>
        mMaterial?.SetVector(
            mProperty,
            mAuthored with
            {
                X = TillingXOn ? Tilling.X * scale.X : mAuthored.X,
                Y = TillingYOn ? Tilling.Y * scale.Z : mAuthored.Y,
            }
        );
}
