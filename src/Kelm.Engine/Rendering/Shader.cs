namespace Kelm.Engine;

/// <summary>One of the engine's built-in ways of drawing, with the values that its materials start from.</summary>
public sealed class Shader : EngineObject
{
    private static readonly List<Shader> mAll = [];

    private Shader(string name, ShaderKind kind, BlendMode blend, params (string Name, Vector4 Value)[] defaults)
    {
        (Name, Kind, Blend) = (name, kind, blend);
        Defaults.SetColor(ShaderProperty.Color, Color.White);
        Defaults.SetVector(ShaderProperty.MainTexTransform, new(1, 1, 0, 0));
        Defaults.SetTexture(ShaderProperty.MainTex, null);
        foreach (var (property, value) in defaults)
        {
            Defaults.SetVector(property, value);
        }
        mAll.Add(this);
    }

    /// <summary>Texture times vertex colour, never bent, fogged or hidden by depth.</summary>
    public static Shader Ui { get; } = new("Kelm/UI", ShaderKind.Ui, BlendMode.Alpha);
    public static Shader UiGrey { get; } = new("Brantle/UI/Default Grey", ShaderKind.UiGrey, BlendMode.Alpha);
    public static Shader Blur { get; } =
        new("Brantle/UI/SimpleBlur", ShaderKind.Blur, BlendMode.Opaque, ("_Parameter", Vector4.One));
    public static Shader Ink { get; } = new("Brantle/UI/ScreenInkErase", ShaderKind.Ink, BlendMode.Alpha);

    /// <summary>Toon-lit vertex colours. Vertex alpha below 1 glows; the bone value is how far units push it aside.</summary>
    public static Shader Scenery { get; } =
        new("Kelm/Scenery", ShaderKind.Scenery, BlendMode.Opaque, ("_Alpha", Vector4.One));

    /// <summary>Toon-lit vertex colours on bones, with an outline; _LookColor recolours them by its alpha.</summary>
    public static Shader Model { get; } = new("Kelm/Model", ShaderKind.Model, BlendMode.Opaque, ModelDefaults());

    /// <summary>Unlit: particles, lines, trails and decals. The x of a vertex normal says how additive it is, the y how much nearer it is for depth.</summary>
    public static Shader Effect { get; } = new("Kelm/Effect", ShaderKind.Effect, BlendMode.Alpha);
    public static Shader Sector { get; } =
        new("Kelm/Sector", ShaderKind.Sector, BlendMode.Alpha, ("_Angle", new(360, 0, 0, 0)));

    /// <summary>
    /// Darkens what is not seen. The texture holds "seen" and "explored" in red and green, and in blue and alpha the
    /// values that _BlendFactor leads to.
    /// </summary>
    public static Shader FogOfWar { get; } =
        new(
            "Kelm/FogOfWar",
            ShaderKind.FogOfWar,
            BlendMode.Alpha,
            ("_BlendFactor", default),
            ("_Unexplored", Color.Black),
            ("_Explored", Color.Black)
        );

    /// <summary>Values for every shader whose material does not set them.</summary>
    public static PropertyBlock Globals { get; } = new();
    public static int GlobalLod { get; set; } = int.MaxValue;
    public static IReadOnlyList<Shader> All => mAll;

    public ShaderKind Kind { get; }
    public BlendMode Blend { get; }
    public PropertyBlock Defaults { get; } = new();

    public static Shader? Find(string name) => mAll.Find(shader => shader.Name == name);

    /// <summary>Built-in shaders outlive the bundles that name them.</summary>
    public override void Destroy() { }

    private static (string, Vector4)[] ModelDefaults() =>
        [
            ("_Alpha", Vector4.One),
            ("_Fade", default),
            ("_LookColor", default),
            ("_FinalColor", Color.White),
            ("_FinalColorWeight", default),
            ("_OutlineColor", Color.FromRgb(0x141B33)),
            ("_OutlineWidth", new(0.03f, 0, 0, 0)),
        ];
}
