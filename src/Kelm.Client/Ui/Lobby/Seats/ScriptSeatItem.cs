namespace Kelm.Game;

/// <summary>The controls that every seat of the battle page has.</summary>
public abstract class ScriptSeatItem : ScriptBase
{
    public required Image imgFootShadow;
    public required RectTransform rectModelNode;
    public required SceneObject objModelDrag;
    public required RectTransform rectCaptainLogo;
    public required RectTransform rectPrepareLogo;
    public required RectTransform rectOfflineLogo;
    public required RectTransform rectRank;
    public required Button btnRank;
    public required Text textCrown;
    public required List<Image> imgSkillCardQualityList;
    public required List<Image> imgSkillCardList;

    /// <summary>Degrees for each unit of a sideways drag.</summary>
    public float turnSpeed;
}
