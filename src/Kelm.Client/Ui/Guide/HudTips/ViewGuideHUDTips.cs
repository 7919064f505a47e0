using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>Holds the hints that float over heroes, bosses and pick-ups: at most one for each.</summary>
public sealed class ViewGuideHUDTips : GuideView<ScriptViewBase>
{
    private readonly Dictionary<int, GuideHUDTipsItem> mItemDic = [];
    private readonly List<Rect> mTaken = [];
    private readonly List<Rect> mFirm = [];

    public override void OnInstall()
    {
        (mLayerType, mAsyncLoadEnable, mLateUpdateEnable) = (EViewLayerType.Low, false, true);
        OpensOn(CreateGuideHUDTips, CloseGuideHUDTips);
        Shows(AddGuideHUDTips, CatchUp.Live(e => AddGuideHUD(e.int1, e.int2)));
        Shows(RemoveGuideHUDTips, e => RemvoeGuideHUD(e.int1, e.int2));
        Shows(RemoveGuideHUDTipsByEntityType, e => RemoveGuideHUDByEntityType(e.int1));
        Shows(UpdateRenderCharPostion, e =>
            mItemDic.GetValueOrDefault(e.int1)?.SetPos(new(e.float1, e.float2, e.float3))
        );
        Shows(BattleCameraChange, OnCameraChange);
        Shows(BattleDestoryChar, BattleCharDead, BattleDestoryBuffItem);
    }

    // Each bubble keeps clear of the bars, the banners, the controls and the bubbles placed before it, so that none hides
    // another's words and the controls, drawn over it, hide none of its own. Where that leaves no place, it keeps clear
    // of all but the bars of other units, whose names pass under notices as they walk anyway.
    public override void LateUpdate()
    {
        if (mItemDic.Count == 0)
        {
            return;
        }

        var hud = UIMgr.Instance.GetView(EViewType.ViewBattleHUD) as ViewBattleHUD;
        mFirm.Clear();
        NoticeBoxes.AddBanners(mFirm, mScript.Rect);
        NoticeBoxes.AddControls(mFirm, mScript.Rect);
        NoticeBoxes.Widen(mFirm);
        if (hud?.RoomOf(BattleSystem.Instance.GetSelfHeroEid()) is { } own)
        {
            mFirm.Add(own);
        }

        mTaken.Clear();
        mTaken.AddRange(hud?.Rooms() ?? []);
        mTaken.AddRange(mFirm);
        foreach (var (eid, item) in mItemDic)
        {
            item.FollowBar(hud?.BarLiftOf(eid) ?? 0);
            var box = item.KeepClear(mTaken, mFirm);
            mTaken.Add(box);
            mFirm.Add(box);
        }
    }

    protected override void OnEventData(CoreEvent e) => RemoveGuideHUDByEid(e.int1);

    protected override void OnCloseData()
    {
        foreach (var item in mItemDic.Values)
        {
            item.Release();
        }

        mItemDic.Clear();
    }

    private void AddGuideHUD(int rowId, int givenEid)
    {
        if (Table.Instance.GetGuideHUDTipsProp(rowId) is not { } row)
        {
            return;
        }

        var eid = row.Eid == 0 ? givenEid : row.Eid;
        if (eid == 0 || mItemDic.ContainsKey(eid) || BattleSystem.Instance.GetEntityInfo(eid) is not { } entity)
        {
            return;
        }

        if (CreateItem<GuideHUDTipsItem>(ESubItemType.GuideHUDTipsItem, mScript.Rect) is not { } item)
        {
            return;
        }

        mItemDic[eid] = item;
        item.Init(entity, row, () => mItemDic.Remove(eid));
    }

    // A row of no entity names the one that the message brings, for the removal as for the adding: the low-health tip's
    // row names none, since the own hero is a different entity in each seat, and its tip would otherwise stay up over
    // a hero whose health has come back.
    private void RemvoeGuideHUD(int rowId, int givenEid)
    {
        if (Table.Instance.GetGuideHUDTipsProp(rowId) is { } row)
        {
            RemoveGuideHUDByEid(row.Eid == 0 ? givenEid : row.Eid);
        }
    }

    private void RemoveGuideHUDByEid(int eid) => mItemDic.GetValueOrDefault(eid)?.Close();

    private void RemoveGuideHUDByEntityType(int type) =>
        mItemDic
            .Keys.Where(eid => BattleSystem.Instance.GetEntityInfo(eid)?.Type == type)
            .ToList()
            .ForEach(RemoveGuideHUDByEid);

    private void OnCameraChange(CoreEvent e)
    {
        foreach (var item in mItemDic.Values)
        {
            item.UpdatePos();
        }
    }
}
