/*
 * Adds a shader, blend mode, keywords and queue to the values of a property block. A vector read
 * looks first in the material's own values and then in the shader's defaults, so a new material
 * stores nothing until something is set. Float, integer and colour reads take the same path, since
 * the base class routes them through the overridden GetVector.
 */
namespace Kelm.Engine;

/// <summary>A shader with its values and its place in the order of drawing.</summary>
public sealed class Material : PropertyBlock
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private readonly HashSet<string> mKeywords = [];
    private int? mRenderQueue;

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        Blend = shader.Blend;
    }

    public Material(Material source)
        : this(source.Shader)
    {
        (Name, Blend, mRenderQueue) = (source.Name, source.Blend, source.mRenderQueue);
        // Fills a set of its own, so keywords switched on the copy leave the source alone.
        mKeywords.UnionWith(source.mKeywords);
        CopyFrom(source);
    }

    /// <summary>Plain vertex colours; what particles, lines and trails start with.</summary>
    public static Material DefaultEffect { get; } = new(Shader.Effect);

    public Shader Shader { get; set; }
    public BlendMode Blend { get; set; }

    /// <summary>Lower queues draw first within a sorting order. A negative value restores the default.</summary>
    public int RenderQueue
    {
        // The default follows Blend at each read: opaque gives 2000, anything else 3000, until a
        // value of 0 or more is set, which then holds whatever Blend becomes.
        get => mRenderQueue ?? (Blend == BlendMode.Opaque ? OpaqueQueue : TransparentQueue);
        set => mRenderQueue = value < 0 ? null : value;
    }
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetVector(ShaderProperty.MainTexTransform).Xyz;
        // Replaces X and Y and keeps Z and W: (1, 1, 0.5, 0) set to (2, 3) becomes (2, 3, 0.5, 0).
        // With no value of its own, the material takes Z and W from the shader's defaults.
        set =>
            SetVector(
                ShaderProperty.MainTexTransform,
                GetVector(ShaderProperty.MainTexTransform) with
                {
                    X = value.X,
                    Y = value.Y,
                }
            );
    }

    /// <summary>
    /// A value set to zero still counts as set and hides the default.
    /// </summary>
    public override Vector4 GetVector(ShaderProperty name) =>
        TryGetVector(name, out var value) ? value : Shader.Defaults.GetVector(name);

    public override bool HasProperty(ShaderProperty name) =>
        base.HasProperty(name) || Shader.Defaults.HasProperty(name);

    public void EnableKeyword(string keyword) => mKeywords.Add(keyword);

    public void DisableKeyword(string keyword) => mKeywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => mKeywords.Contains(keyword);
}
