/*
 * Holds the controls and colours that ViewSkillCardDetail fills and listens to, with no logic of
 * its own. Toggles and icons of the strengthen choices are matched by position, so their order
 * matters.
 */
namespace Kelm.Game;

/// <summary>The controls of the card detail screen.</summary>
public sealed class ScriptSkillCardDetail : ScriptViewBase
{
    public required RectTransform rectSkillItem;
    public required Text textSkillName;
    public required Text textSkillCd;
    public required Text textSkillDesc;
    public required Image imgSkill;
    public required List<SceneObject> tagList;

    public required Text textStrengthenSkillDesc;
    public required ToggleGroup toggleGroupStrengthenSkill;
    public required Toggle toggleStrengthenSkill1;
    public required Toggle toggleStrengthenSkill2;
    public required Toggle toggleStrengthenSkill3;
    /// <summary>
    /// Icon number i goes with toggle number i. The view indexes its three toggles by this list, so
    /// it may hold three icons at most.
    /// </summary>
    public required List<Image> imgIconStrengthenSkill;

    public required Text textNowHp;
    public required Text textNowAtk;
    public required Text textAddHp;
    public required Text textAddAtk;
    public required Image imgNowHp;
    public required Image imgNowAtk;
    /// <summary>
    /// Filled to the whole value of the next level, not to the gain alone.
    /// </summary>
    public required Image imgNextHp;
    public required Image imgNextAtk;

    public required Button btnUes;
    public required Button btnUpgrade;
    public required Text textUpgradeCostGlod;
    public required Text textGetWay;
    public required SceneObject rectRankScoreTips;
    public required Button btnCloseRankScoreTips;
    public required Button btnStory;
    public required Button btnClose;

    public Color colorTextCostGlodEnough = Color.White;
    public Color colorTextCostGlodNotEnough = Color.FromRgb(0xFF0000);
}
