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

    /// <summary>A hint about the own hero is up: it goes before every other, the corner's too.</summary>
    public bool ShowsOwnHint => mItemDic.ContainsKey(BattleSystem.Instance.GetSelfHeroEid());

    // One hint at a time, so that bubbles never pile up round the fight: the one about the own hero first, then the
    // corner's call to invade, then a boss's, then an item's. The others wait unseen, and each has its whole time once
    // its turn comes. The shown bubble keeps clear of the own hero, from its feet to its bar, of the bars, the banners,
    // the controls, so that none hides another's words and the controls, drawn over it, hide none of its own. Where
    // that leaves no place, it keeps clear of all but the bars of other units, whose names pass under notices as they
    // walk anyway. While the layout editor's placeholders stand over the battle, every hint waits.
    public override void LateUpdate()
    {
        if (mItemDic.Count == 0)
        {
            return;
        }

        var turn = UIMgr.Instance.IsShowing(EViewType.ViewBattleLayout) ? 0 : Turn();
        foreach (var (eid, item) in mItemDic)
        {
            if (eid != turn)
            {
                item.Wait();
            }
        }
        if (mItemDic.GetValueOrDefault(turn) is not { } shown)
        {
            return;
        }

        var hud = UIMgr.Instance.GetView(EViewType.ViewBattleHUD) as ViewBattleHUD;
        mFirm.Clear();
        NoticeBoxes.AddBanners(mFirm, mScript.Rect);
        NoticeBoxes.AddControls(mFirm, mScript.Rect);
        if (hud?.BodyOf(BattleSystem.Instance.GetSelfHeroEid()) is { } own)
        {
            mFirm.Add(own);
        }
        NoticeBoxes.Widen(mFirm);

        mTaken.Clear();
        mTaken.AddRange(hud?.Rooms() ?? []);
        mTaken.AddRange(mFirm);
        shown.FollowBar(hud?.BarLiftOf(turn) ?? 0);
        shown.KeepClear(mTaken, mFirm);
    }

    // The entity whose hint shows now; none while the corner's call to invade goes first.
    private int Turn()
    {
        var self = BattleSystem.Instance.GetSelfHeroEid();
        if (mItemDic.ContainsKey(self))
        {
            return self;
        }
        if (UIMgr.Instance.GetView(EViewType.ViewGuideTips) is ViewGuideTips { IsHinting: true })
        {
            return 0;
        }

        return mItemDic
            .Keys.OrderBy(eid => BattleSystem.Instance.GetEntityInfo(eid)?.BuffItemCreatorInfo is null ? 0 : 1)
            .FirstOrDefault();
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
