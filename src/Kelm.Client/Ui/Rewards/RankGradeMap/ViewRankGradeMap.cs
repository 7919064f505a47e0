/*
 * Shows a grade's badge, name and maps when CreateRankGradeMap arrives with the grade's id in
 * int1, as RankGradeItem's map button sends it. OnCreateData looks the grade up and makes one item
 * per entry of its LevelData; OnCloseData releases them.
 */
namespace Kelm.Game;

/// <summary>All the maps on which a rank grade plays.</summary>
public sealed class ViewRankGradeMap : ViewBase<ScriptRankGradeMap>
{
    private readonly List<RankGradeMapItem> mRankGradeMapItems = [];

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        OpensOn(EEventType.CreateRankGradeMap, EEventType.CloseRankGradeMap);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        // An unknown id is logged and nothing is filled in.
        if (Table.Instance.GetRankGradeProp(e.int1) is not { } grade)
        {
            SLogger.ErrorFormat("rankGradeProp == null, RankGradeId:{0}", e.int1);
            return;
        }
        SetSprite(mScript.imageRankGradeIcon, UIUtils.GetRankGradeIcon(e.int1));
        mScript.textRankGradeName.Value = LanMgr.Instance.GetText(grade.NameTextId);
        foreach (var map in grade.LevelData)
        {
            if (CreateItem<RankGradeMapItem>(ESubItemType.RankGradeMapItem, mScript.rectContent) is not { } item)
            {
                continue;
            }

            item.Init(map.LevelId);
            // Listed so that OnCloseData can release it; an item that could not be created is
            // skipped.
            mRankGradeMapItems.Add(item);
        }
    }

    protected override void OnCloseData() => mRankGradeMapItems.ReleaseAll();
}
