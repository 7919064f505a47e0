/*
 * Holds the controls that ViewHeroDetail fills and listens to. The lists of lights are lit from
 * their first entry on, so their order is the order on screen, and a level above a list's length
 * lights the whole list.
 */
namespace Kelm.Game;

/// <summary>The controls of a hero's details.</summary>
public sealed class ScriptHeroDetail : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectModelNode;
    public required Transform modelParent;
    public required Text textHeroName;
    public required List<Image> imgTagArray;
    public required List<Image> heroHPLightList;
    public required List<Image> heroATKLightList;
    /// <summary>
    /// Matched by position with the hero's skill ids: the first icon shows the first skill.
    /// </summary>
    public required List<Image> imgPassiveSkillList;
    public required Toggle togSkillOne;
    public required Toggle togSkillTwo;
    public required Image imgSkillPic;
    public required Text textSkillName;
    public required Text textHeroDesc;

    /// <summary>Degrees for each unit of a sideways drag.</summary>
    public float turnSpeed;
}
