namespace Kelm.Game;

/// <summary>The controls that list a chest's contents. The four lists hold one entry for each quality slot.</summary>
public abstract class ScriptChestContents : ScriptViewBase
{
    public required Button btnBg;
    public required Text textChestName;
    public required Text textGlodNum;
    public required Text textSkillCardTotalNum;
    public required RectTransform rectSkillCardsNode;
    public required List<RectTransform> rectSkillCardList;
    public required List<Text> textSkillCardList;
    public required List<Image> imgSkillCardList;
    public required List<Text> textSkillCardNumList;

    /// <summary>The colour of a quality's name; null keeps the template's.</summary>
    public virtual Color? ColorOf(SkillCardQuality quality) => null;
}
