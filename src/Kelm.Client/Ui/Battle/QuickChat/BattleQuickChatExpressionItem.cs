/*
 * Keeps one animated bubble over an entity's head. Init binds it to the entity and places it, Show
 * loads the frames and starts the time limit, and MoveTo and Follow split movement in two: the
 * first records a position, the second projects it to the screen when something changed. The
 * bubble holds the sprite resources named in mRes until the next Show or its release.
 */
namespace Kelm.Game;

/// <summary>An animated face that follows a hero's head for a few seconds.</summary>
public sealed class BattleQuickChatExpressionItem : ItemBase<ScriptBattleQuickChatExpressionItem>
{
    private List<string> mRes = [];
    private EntityInfo? mEntityInfo;
    private RectTransform? mParentRect;
    private Vector3 mWorldPos;
    private bool mPosChange;
    private Tween? mSequence;

    public void Init(EntityInfo entity, RectTransform parent)
    {
        (mEntityInfo, mParentRect) = (entity, parent);
        mWorldPos = new(entity.PosX, entity.PosY, entity.PosZ);
        // Forces the first placement, since mPosChange is still false here.
        Follow(cameraMoved: true);
    }

    /// <summary>Starts the bubble's face and its time afresh.</summary>
    public void Show(int expressionId, Action onTimeUp)
    {
        // A bubble may be reused while it is still showing, so the old timer is killed and the old
        // sprites given back before mRes is replaced.
        OnRelease();
        mSequence = Tweens.DelayedCall(mScript.LastTime, onTimeUp);
        UIUtils.GetBattleQuickChatExpressionRes(expressionId, out mRes);
        var durations = Table
            .Instance.GetBattleQuickChatExpressionProp(expressionId)
            ?.Expression.Index()
            .ToDictionary(frame => frame.Index, frame => frame.Item.Duration);
        mScript.expression.SetDatas([.. mRes.Select(GetResource<Sprite>).OfType<Sprite>()], durations);
        mScript.expression.Play();
    }

    public void MoveTo(Vector3 worldPos)
    {
        // Or-ing keeps an earlier move pending until Follow has used it, even if the same position
        // is reported again.
        mPosChange |= worldPos != mWorldPos;
        mWorldPos = worldPos;
    }

    public void Follow(bool cameraMoved)
    {
        if (!cameraMoved && !mPosChange)
        {
            return;
        }

        var head = UIUtils.GetWorldPosWithMountType(mEntityInfo, CharMountType.Top, mWorldPos);
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            head,
            mParentRect,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var place
        );
        GetRect().AnchoredPosition = place;
        mPosChange = false;
    }

    protected override void OnRelease()
    {
        mSequence?.Kill();
        mScript.expression.Stop();
        mRes.ForEach(ReleaseResource);
        mRes.Clear();
    }
}
