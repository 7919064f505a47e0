/*
 * Turns enum values into the paths of UI pictures, with no state of its own. CommonSprite builds
 * the paths in the common folder, and the skill card frames reach it through QualityFrame, which
 * adds a colour and a layer suffix. Values without an arm of their own are handled in three ways:
 * an empty string, an empty string with an error logged by Unsupported, or a fallback picture.
 * Check which one applies before adding an enum value or using a result as a path.
 */
using GenderType = ProtoComm.GenderType;

namespace Kelm.Game;

// The pictures that stand for the values of an enumeration.
public static partial class UIUtils
{
    private const string SpriteFolder = "/res/ui/sprite/";

    public static string GetCommonCurrencyIcon(CurrencyType currencyType) =>
        currencyType switch
        {
            CurrencyType.Gold => CommonSprite("common_icon_jibi"),
            CurrencyType.Diamond => CommonSprite("common_icon_zuanshi"),
            _ => Unsupported("not support CurrencyType, CurrencyType:{0}", currencyType),
        };

    /// <summary>
    /// Secret has an icon of its own; a value outside the three gives an empty string and logs
    /// nothing.
    /// </summary>
    public static string GetGenderIconPath(GenderType gender) =>
        gender switch
        {
            GenderType.Female => CommonSprite("common_icon_female"),
            GenderType.Male => CommonSprite("common_icon_male"),
            GenderType.Secret => CommonSprite("common_icon_secrecy"),
            _ => "",
        };

    /// <summary>
    /// Secret and any unknown gender share the last arm.
    /// </summary>
    public static string GetGuideGenderBgPath(GenderType gender) =>
        gender switch
        {
            GenderType.Male => Icon("common_single", "name_male_bg"),
            GenderType.Female => Icon("common_single", "name_female_bg"),
            _ => Icon("common_single", "common_icon_agender"),
        };

    public static string GetGuideTipBgPath(GuideTipsAnchorType anchorType)
    {
        if (anchorType is GuideTipsAnchorType.LeftDown or GuideTipsAnchorType.LeftUp)
        {
            return SpriteFolder + "guide_tips/ruo_guild_qipao_2.png";
        }

        // An anchor that is neither left nor right is only logged; it still gets the right-hand
        // bubble below.
        if (anchorType is not (GuideTipsAnchorType.RightDown or GuideTipsAnchorType.RightUp))
        {
            SLogger.Info("GetGuideTipBg None");
        }

        return SpriteFolder + "guide_tips/ruo_guild_qipao_1.png";
    }

    /// <summary>
    /// The last arm takes in every type but Output and Assist, so a new type gets its icon without
    /// a log entry.
    /// </summary>
    public static string GetHeroTypeIcon(HeroType heroType) =>
        heroType switch
        {
            HeroType.Output => CommonSprite("common_icon_shuxing01"),
            HeroType.Assist => CommonSprite("common_icon_shuxing02"),
            _ => CommonSprite("common_icon_shuxing03"),
        };

    public static string GetSkillCardTypeIcon(SkillCardType type) =>
        type switch
        {
            SkillCardType.Damage => CommonSprite("common_icon2_shuxing3"),
            SkillCardType.Resume => CommonSprite("common_icon2_shuxing2"),
            SkillCardType.Buff => CommonSprite("common_icon2_shuxing4"),
            SkillCardType.Debuff => CommonSprite("common_icon2_shuxing5"),
            SkillCardType.Move => CommonSprite("common_icon2_shuxing7"),
            SkillCardType.Call => CommonSprite("common_icon2_shuxing6"),
            _ => "",
        };

    /// <summary>
    /// White has no arm here and gives an empty string, although QualityFrame does have a frame for
    /// it.
    /// </summary>
    public static string GetSkillCardQuality(SkillCardQuality quality) =>
        quality switch
        {
            SkillCardQuality.Green => Icon("skill_card_quality", "card_green"),
            SkillCardQuality.Blue => Icon("skill_card_quality", "card_blue"),
            SkillCardQuality.Purple => Icon("skill_card_quality", "card_purple"),
            SkillCardQuality.Orange => Icon("skill_card_quality", "card_orange"),
            _ => "",
        };

    public static string GetSkillCardQualityBg(SkillCardQuality quality) => QualityFrame(quality, "");

    public static string GetSkillCardQualityBtm(SkillCardQuality quality) => QualityFrame(quality, "2");

    public static string GetSkillCardQualityBup(SkillCardQuality quality) => QualityFrame(quality, "3");

    public static string GetSkillCardNewQualityBg(SkillCardQuality quality) => QualityFrame(quality, "");

    /// <summary>
    /// The New pair takes the suffixes the other way round from the pair above: 3 for Btm and 2 for
    /// Bup.
    /// </summary>
    public static string GetSkillCardNewQualityBtm(SkillCardQuality quality) => QualityFrame(quality, "3");

    public static string GetSkillCardNewQualityBup(SkillCardQuality quality) => QualityFrame(quality, "2");

    /// <summary>
    /// Purple with suffix "2" gives "/res/ui/sprite/common/common_pinzhi_zi2.png"; an empty suffix
    /// names the plain frame.
    /// </summary>
    private static string QualityFrame(SkillCardQuality quality, string suffix)
    {
        var colour = quality switch
        {
            SkillCardQuality.White => "bai",
            SkillCardQuality.Green => "lv",
            SkillCardQuality.Blue => "lan",
            SkillCardQuality.Purple => "zi",
            SkillCardQuality.Orange => "cheng",
            _ => null,
        };
        // The cast makes the log show the number of the quality instead of its name.
        return colour is null
            ? Unsupported("not support quality, quality:{0}", (int)quality)
            : CommonSprite($"common_pinzhi_{colour}{suffix}");
    }

    private static string CommonSprite(string name) => $"{SpriteFolder}common/{name}.png";
}
