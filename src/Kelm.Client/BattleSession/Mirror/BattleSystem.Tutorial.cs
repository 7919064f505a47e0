/*
 * Hands the tutorial's events straight to the guide managers, without touching the battle records
 * or posting a message; BattleSystem's Update then drives GuidePointMgr each time it runs.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    internal void GuideWallInit(GuideWallInit e) => GuideWallMgr.Instance.Init(e.WallInfos);

    internal void SetWallState(SetWallState e) => GuideWallMgr.Instance.SetWallState(e.Id, e.Open);

    internal void GuidePointInit(GuidePointInit e) => GuidePointMgr.Instance.Init(e.PointInfos);

    internal void SetGuidePointState(SetGuidePointState e)
    {
        if (e.ShowEffect)
        {
            GuidePointMgr.Instance.SetFixedPoint(e.Id, e.Open);
        }

        // Independent of ShowEffect: closing a point reports the hero's arrival even when no
        // marker was shown for it.
        if (!e.Open)
        {
            GuideSystem.Instance.GuideParamGenerater?.OnHeroArrivedPos();
        }
    }

    internal void SetFloatPointState(SetFloatPointState e) =>
        GuidePointMgr.Instance.SetTargetPoint(e.TargetEid, e.Radius, e.Open);

    internal void GuideCamMovement(GuideCamMovement e) => GuideCamMgr.Instance.StartMovement(e.X, e.Y, e.Duration);

    internal void GuideCamRevert(GuideCamRevert _) => GuideCamMgr.Instance.CamRevert(0);
}
