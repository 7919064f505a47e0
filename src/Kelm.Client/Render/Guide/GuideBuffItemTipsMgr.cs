/*
 * Compares pick-ups with the hero's position about once a second while the guide events have this
 * enabled. IsTipped on a pick-up holds the last result, so the tip is raised on entering the
 * radius and again only after leaving it.
 */
namespace Kelm.Game;

/// <summary>Raises the tutorial's tip about a pick-up each time the player's hero comes near one.</summary>
public sealed class GuideBuffItemTipsMgr
{
    private const float CheckSeconds = 1;

    private readonly EventScope mEvents = new();
    private bool mEnable;
    private float mElapse;
    private float mSqrTipsRadius;

    public void Init()
    {
        var radius = Table.Instance.GetGlobalInt(GlobalType.GuideBuffItemTipsRadius);
        // The radius is in hundredths of a unit, hence 100 squared: 300 gives 90000 / 10000 = 9, a
        // radius of 3.
        mSqrTipsRadius = radius * radius / 10000f;
        mEvents.On(EEventType.BattleBuffItemGuideTipsEnable, _ => mEnable = true);
        mEvents.On(EEventType.BattleBuffItemGuideTipsDisable, _ => mEnable = false);
    }

    public void Release() => mEvents.Clear();

    public void Updata()
    {
        if (!mEnable || (mElapse += Time.Delta) < CheckSeconds)
        {
            return;
        }

        mElapse = 0;
        if (BattleSystem.Instance.GetEntityInfo(BattleSystem.Instance.GetSelfHeroEid()) is not { } hero)
        {
            return;
        }

        var heroPoint = hero.WorldPosition with { Y = 0 };
        foreach (var (eid, creator) in BattleRenderMgr.Instance.RenderBuffItemMgr.GetAllBuffItem())
        {
            var isNear = (creator.Position - heroPoint).LengthSquared <= mSqrTipsRadius;
            // Leaving the radius passes this test too, and clears the flag without an event.
            if (!creator.BuffItemExist || creator.IsTipped == isNear)
            {
                continue;
            }

            creator.IsTipped = isNear;
            if (isNear)
            {
                EventMgr.Instance.Dispatch(EEventType.BattleBuffItemTipsShow, eid);
            }
        }
    }
}
