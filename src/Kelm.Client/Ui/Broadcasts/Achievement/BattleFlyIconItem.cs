/*
 * Carries one NPC icon from a start point to a target in a second, with an effect attached. The
 * owner calls SetNpcIcon first and then Fly; arrival and an early release both end in OnRelease.
 */
namespace Kelm.Game;

/// <summary>The icon of a boss's ghost on its way to the mini-map. It releases itself on arrival.</summary>
public sealed class BattleFlyIconItem : ItemBase<ScriptBattleFlyIconItem>
{
    private const float FlightSeconds = 1;
    private const float StartScale = 0.6f;
    private const float LandingScale = 0.8f;
    private const float LandingTime = 0.8f;
    private const float LandingSeconds = 0.1f;

    private UIEffect? mFlyEffect;
    private Sequence? mFlight;

    public void SetNpcIcon(int npcId)
    {
        if (Table.Instance.GetNpcProp(npcId) is not { } npc)
        {
            SLogger.ErrorFormat("npcProp == null, npcId:{0}", npcId);
            return;
        }
        SetSprite(mScript.icon, UIUtils.GetNpcCircleIcon(npc.IconCircle));
        mViewBase?.SetChildLayer(mScript.iconFrame.SceneObject, 2);
    }

    /// <summary>Flies between two points of the world.</summary>
    public void Fly(Vector3 from, Vector3 to)
    {
        var rect = mScript.Rect;
        (rect.Position, rect.LocalScale) = (from, Vector3.One * StartScale);
        PlayEffect();
        // The scale tween runs from 0.8 s to 0.9 s, so the icon grows from 0.6 to 0.8 just before
        // the move ends at 1 s.
        mFlight = Tweens
            .Sequence()
            .Append(rect.TweenPosition(to, FlightSeconds))
            .Insert(LandingTime, rect.TweenScale(LandingScale, LandingSeconds))
            .OnComplete(Release);
    }

    protected override void OnRelease()
    {
        // A release in mid-flight has to stop the sequence, or its completion would call Release
        // again.
        mFlight?.Kill();
        mFlyEffect?.Release();
    }

    private void PlayEffect()
    {
        mFlyEffect = GetUIEffect(EUIEffectType.BossIconFlyEffect);
        mFlyEffect?.AttachTo(mScript.Rect);
        mViewBase?.SetChildLayer(mFlyEffect?.GetObj(), 1);
        mFlyEffect?.Play();
    }
}
