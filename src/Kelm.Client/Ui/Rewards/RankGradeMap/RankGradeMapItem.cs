/*
 * Fills the item from a level id; without a level row GetText receives null, while the icon is
 * still chosen by the id.
 */
namespace Kelm.Game;

/// <summary>A map's picture and name.</summary>
public sealed class RankGradeMapItem : ItemBase<ScriptRankGradeMapItem>
{
    public void Init(int levelId)
    {
        mScript.textName.Value = LanMgr.Instance.GetText(Table.Instance.GetLevelProp(levelId)?.NameTextId);
        SetSprite(mScript.imageMapIcon, UIUtils.GetMapIconBig(levelId));
    }
}
