/*
 * Holds the images and texts of one loading card.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="BattleLoadingItem"/>.</summary>
public sealed class ScriptBattleLoadingItem : ScriptBase
{
    public required Image imgTeamerBg;
    public required Image imgOwnBg;
    public required Image imgEnemyBg;
    public required Text textHeroName;
    public required Text textNickName;
    public required Image heroIcon;
    public required Image imgProgress;
    public required Text textProgress;
    /// <summary>
    /// Matched with imgSkillList by position: the same index in both must belong to the same skill
    /// card.
    /// </summary>
    public List<Image> imgSkillQualityList = [];
    public List<Image> imgSkillList = [];
}
