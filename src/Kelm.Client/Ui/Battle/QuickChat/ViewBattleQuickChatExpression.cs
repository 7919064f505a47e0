/*
 * Keeps at most one expression bubble per entity, keyed by its eid. A chat notice finds or creates
 * the bubble and starts its time, and when that runs out ReleaseBubble removes it. Position and
 * camera events only leave a mark; LateUpdate then lets each bubble place itself once, however
 * many events came in before it.
 */
namespace Kelm.Game;

/// <summary>Shows a face above any hero, of either team, whose quick chat message has one.</summary>
public sealed class ViewBattleQuickChatExpression : ViewBase<ScriptBattleQuickChatExpression>
{
    private readonly Dictionary<int, BattleQuickChatExpressionItem> mItemDic = [];
    private bool mCameraPosChange;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mLateUpdateEnable = true;
        OpensOn(EEventType.CreateBattleQuickChatExpression, EEventType.CloseBattleQuickChatExpression);
        Shows(EEventType.BattleQuickChatNtf, CatchUp.Live(e => ShowBubble(e.int1, e.int2)));
        Shows(EEventType.UpdateRenderCharPostion, e =>
            mItemDic.GetValueOrDefault(e.int1)?.MoveTo(new(e.float1, e.float2, e.float3))
        );
        Shows(EEventType.BattleCameraChange, _ => mCameraPosChange = true);
    }

    public override void LateUpdate()
    {
        foreach (var bubble in mItemDic.Values)
        {
            // Each bubble compares this flag with its own movement and skips the projection when
            // neither changed.
            bubble.Follow(mCameraPosChange);
        }

        // Cleared only after the loop, so that one camera change reaches all bubbles.
        mCameraPosChange = false;
    }

    protected override void OnCloseData()
    {
        foreach (var bubble in mItemDic.Values)
        {
            bubble.Release();
        }

        // Released bubbles must leave the dictionary, or a later notice would call Show on one of
        // them.
        mItemDic.Clear();
    }

    private void ShowBubble(int eid, int id)
    {
        // Zero means no message here and is not logged, unlike an id without a row.
        if (id == 0)
        {
            return;
        }

        if (Table.Instance.GetBattleQuickChatProp(id) is not { } row)
        {
            SLogger.ErrorFormat("BattleQuickChatProp is null.id:{0}", id);
        }
        else if (row.ExpressionId != 0)
        {
            (mItemDic.GetValueOrDefault(eid) ?? CreateBubble(eid))?.Show(row.ExpressionId, () => ReleaseBubble(eid));
        }
    }

    private BattleQuickChatExpressionItem? CreateBubble(int eid)
    {
        if (BattleSystem.Instance.GetEntityInfo(eid) is not { } entity)
        {
            SLogger.ErrorFormat("entityInfo is null.eid:{0}", eid);
            return null;
        }
        if (
            CreateItem<BattleQuickChatExpressionItem>(ESubItemType.BattleQuickChatExpressionItem, mScript.Rect)
            is not { } bubble
        )
        {
            return null;
        }

        bubble.Init(entity, mScript.Rect);
        // Stored under the eid, so a further message from the same entity restarts this bubble
        // instead of stacking a second one.
        return mItemDic[eid] = bubble;
    }

    private void ReleaseBubble(int eid)
    {
        // Removing and fetching in one step keeps a released bubble from being found again, and a
        // missing eid is simply ignored.
        if (mItemDic.Remove(eid, out var bubble))
        {
            bubble.Release();
        }
    }
}
