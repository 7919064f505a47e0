namespace Kelm.Game;

/// <summary>A page with a map's picture, in a grade of the rank road.</summary>
public sealed class RankGradeItemMapItem : ItemBase<ScriptRankGradeItemMapItem>
{
    public void Init(int levelId) => SetSprite(mScript.imageMapIcon, UIUtils.GetMapIconBig(levelId));
}
