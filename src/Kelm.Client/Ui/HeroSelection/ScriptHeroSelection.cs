/*
 * Gives ViewHeroSelection the scene objects it works on, and has no logic of its own. The view
 * fills three card lists through it: the line-up, the other owned cards, and the cards not owned.
 * It then lays out their common content again and scrolls it through sv.
 */
namespace Kelm.Game;

/// <summary>The controls of the hero page.</summary>
public sealed class ScriptHeroSelection : ScriptViewBase
{
    public required RectTransform rectLightEffectParent;
    public required Transform modelParent;
    public required SceneObject objModelDrag;

    /// <summary>Degrees for each unit of a sideways drag.</summary>
    public float turnSpeed;

    public required Button btnHerosNode;
    public required Text textHeroName;
    public required List<Image> heroHPLightList;
    public required List<Image> heroATKLightList;
    public required RectTransform rectHeroStateNode;
    public required RectTransform rectNotObtainLogo;
    public required Text textGetWay;
    public required Button btnNextHero;
    public required Button btnBeforeHero;
    public required Button btnHeroProp;
    public required DropDown dropdownLevels;

    public required Button btnStarInfo;
    public required RectTransform rectStarInfoTips;
    public required Button btnCloseHeroStarInfoTips;
    public required Text textHeroHpCalDesc;
    public required Text textHeroAtkCalDesc;
    public required Text textHeroStarDesc;
    public required Text textHeroHpPer;
    public required Text textHeroAtkPer;

    public required Button btnPassiveSkillOne;
    public required Button btnPassiveSkillTwo;
    public required List<Image> imgPassiveSkillList;
    public required RectTransform rectSkillTips;
    public required Button btnCloseSkillTips;
    public required Image imageSkillTipsSkillIcon;
    public required Text textSkillTipsSkillName;
    public required Text textSkillTipsSkillCD;
    public required Text textSkillTipsSkillDesc;
    public required ScrollRect svContent;

    public required Toggle toggleCardGroupOne;
    public required Toggle toggleCardGroupTwo;
    public required Toggle toggleCardGroupThree;
    public required Button btnChangeCardGroupName;
    public required Text textCardGroupName;
    public required Text textSkillGroupPropHp;
    public required Text textSkillGroupPropAtk;
    public required Button btnHelp;

    /// <summary>
    /// Its vertical position runs from 1 at the top to 0 at the bottom.
    /// </summary>
    public required CustomScrollView sv;
    /// <summary>
    /// Its height less the viewport's is the scroll range; at zero or below, selecting a card
    /// scrolls nothing.
    /// </summary>
    public required RectTransform rectSkillContent;
    /// <summary>
    /// Its preferred height is 384, or 384 + 144 = 528 while a line-up card is selected.
    /// </summary>
    public required LayoutElement rectUsedSkillCardRow;
    /// <summary>
    /// Line-up cards are placed straight into this, without the rows of four that the two lists
    /// below use.
    /// </summary>
    public required RectTransform rectUsedSkillCardContent;
    public required RectTransform rectSkillCardItemsNode;
    public required RectTransform rectOwnedSkillCardContent;
    /// <summary>
    /// Hidden together with the content below when that list has no rows.
    /// </summary>
    public required RectTransform rectOtherSkillCardTitle;
    public required RectTransform rectOtherSkillCardContent;
    /// <summary>
    /// The owned count here includes the line-up's cards, although the owned list leaves them out.
    /// </summary>
    public required Text textSkillCardNum;
    public required Text textSkillCardSort;
    public required Button btnSkillCardSort;
    /// <summary>
    /// Active while details are off; the view switches it and its counterpart together, so that one
    /// of them shows.
    /// </summary>
    public required Button btnSkillCardDetailsOn;
    public required Button btnSkillCardDetailsOff;
    public required RectTransform rectCurSelectPanel;
    public required Button btnCloseCurSelectPanel;
    public required RectTransform rectCurSelectItem;
    public required TextTips textTips;
}
