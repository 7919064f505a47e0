/*
 * Holds the shared materials, the fade texture and the tuning values read from the global table.
 * Init loads the assets through ResMgr and converts the table's whole numbers into seconds, units
 * and flags; until then the assets are null and the outline flags are off. Release hands each
 * loaded asset back by the path it was loaded from, so Init and Release must use the same path
 * constants. The remaining values are fixed when the singleton is constructed and don't depend on
 * Init.
 */
namespace Kelm.Game;

/// <summary>The materials and tuning values that all models and effects share.</summary>
public sealed class RenderMgr : GlobalSingleton<RenderMgr>
{
    public const string MaterialPathGolden = "/res/model/common/material/golden1.mat";
    public const string MaterialPathFrozen = "/res/model/common/material/frozen1.mat";
    public const string MaterialPathRed = "/res/model/common/material/red1.mat";
    public const string MaterialPathAlpha = "/res/model/common/material/alpha1.mat";
    public const string FadeTexPath = "/res/model/common/texture/fade.png";
    public const string StringDamageRedColor = "#FF1F1F";
    public const string LayerNameRole = "model";
    public const float DamageRedPower = 1;
    public const float ModelTransparantAlpha = 0.5f;

    private bool mSelfOutline;
    private bool mTeamOutline;
    private bool mEnemyOutline;

    public static RenderQualityType Quality => RenderQualityType.Heigh;

    public int LayerRole { get; } = Layers.FromName(LayerNameRole);
    /// <summary>
    /// Falls back to plain red if the colour string can't be parsed.
    /// </summary>
    public Color DamageRedColor { get; } = Color.TryParseHtml(StringDamageRedColor, out var red) ? red : Color.Red;
    public Material? MaterialGolden { get; private set; }
    public Material? MaterialFrozen { get; private set; }
    public Material? MaterialRed { get; private set; }
    public Material? MaterialAlpha { get; private set; }

    /// <summary>The length of a cross-fade, in animation frames.</summary>
    public float GlobalCrassFadeDrame { get; private set; }

    /// <summary>Seconds.</summary>
    public float NpcDeathSinkTime { get; private set; }

    /// <summary>Units a second.</summary>
    public float NpcDeathSinkSpeed { get; private set; }
    /// <summary>
    /// Stays 1 until Init replaces it with the table's value, which is taken unscaled, unlike the
    /// sink speed.
    /// </summary>
    public float CharDeathFallSpeedInAir { get; private set; } = 1;
    public float MaxFadeRadius { get; private set; }
    public float MinFadeRadius { get; private set; }
    public float MinFade { get; private set; }
    public Vector2 FadeScale { get; private set; }
    public Texture? FadeTex { get; private set; }

    public bool IsUseGrassSwing { get; } = true;
    public float GrassPlayerRaidus { get; } = 1.5f;
    public ShaderProperty PlayerPosition { get; } = "_PlayerPosition";
    public ShaderProperty PlayerPosition2 { get; } = "_PlayerPosition2";
    public ShaderProperty PlayerPosition3 { get; } = "_PlayerPosition3";
    public ShaderProperty PlayerRaidus { get; } = "_PlayerRaidus";

    /// <summary>Needs the tables.</summary>
    public void Init()
    {
        MaterialGolden = ResMgr.Instance.GetResource<Material>(MaterialPathGolden);
        MaterialFrozen = ResMgr.Instance.GetResource<Material>(MaterialPathFrozen);
        MaterialRed = ResMgr.Instance.GetResource<Material>(MaterialPathRed);
        MaterialAlpha = ResMgr.Instance.GetResource<Material>(MaterialPathAlpha);

        // Any value other than 0 switches the outline on.
        mSelfOutline = Setting(GlobalType.SelfOutline) != 0;
        mTeamOutline = Setting(GlobalType.TeamOutline) != 0;
        mEnemyOutline = Setting(GlobalType.EnemyOutline) != 0;
        GlobalCrassFadeDrame = Setting(GlobalType.CrassfadeAnimationFrame);
        // Must be set before the speed below, which divides by it. A time of 1500 and a depth of
        // 300 give 1.5 seconds and 3 units, so 2 units a second. The time must not be 0, as a
        // float division doesn't throw but yields infinity or NaN.
        NpcDeathSinkTime = Setting(GlobalType.NpcDeathSinkTime) / 1000;
        NpcDeathSinkSpeed = Hundredths(GlobalType.NpcDeathSinkDepth) / NpcDeathSinkTime;
        CharDeathFallSpeedInAir = Setting(GlobalType.DeathFallSpeed);
        // The radii, the least fade and the texture scale are stored as hundredths: 250 becomes
        // 2.5.
        MaxFadeRadius = Hundredths(GlobalType.MaxFadeRadius);
        MinFadeRadius = Hundredths(GlobalType.MinFadeRadius);
        MinFade = Hundredths(GlobalType.MinFade);
        FadeScale = new(Hundredths(GlobalType.FadeTexScaleX), Hundredths(GlobalType.FadeTexScaleY));

        FadeTex = ResMgr.Instance.GetResource<Texture>(FadeTexPath);
    }

    public void Release()
    {
        GiveBack(MaterialGolden, MaterialPathGolden);
        GiveBack(MaterialFrozen, MaterialPathFrozen);
        GiveBack(MaterialRed, MaterialPathRed);
        GiveBack(MaterialAlpha, MaterialPathAlpha);
        GiveBack(FadeTex, FadeTexPath);
        // Cleared only after GiveBack has seen the references, since it skips nulls. A second
        // Release therefore gives nothing back twice.
        MaterialGolden = MaterialFrozen = MaterialRed = MaterialAlpha = null;
        FadeTex = null;
    }

    /// <summary>
    /// None and values outside the enum are never outlined, whatever the table says.
    /// </summary>
    public bool CanOutline(OutlineType type) =>
        type switch
        {
            OutlineType.Self => mSelfOutline,
            OutlineType.Team => mTeamOutline,
            OutlineType.Enemy => mEnemyOutline,
            _ => false,
        };

    /// <summary>Every effect is drawn, wherever it is.</summary>
    public bool IsEffectRender(int effectId, Vector3 position) => true;

    /// <summary>
    /// The float return type matters to the callers: their divisions keep the fraction, so 150 /
    /// 100 is 1.5 and not 1.
    /// </summary>
    private static float Setting(GlobalType key) => Table.Instance.GetGlobalInt(key);

    private static float Hundredths(GlobalType key) => Setting(key) / 100;

    /// <summary>
    /// The asset only shows whether the load succeeded; the release itself goes by path.
    /// </summary>
    private static void GiveBack(object? asset, string path)
    {
        if (asset is not null)
        {
            ResMgr.Instance.ReleaseResource(path);
        }
    }
}
