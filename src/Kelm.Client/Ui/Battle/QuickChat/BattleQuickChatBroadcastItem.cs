/*
 * Fills a banner with a hero's portrait and a message, then takes it through two timed phases.
 * Init waits StayTime and calls Disappear, which fades and slides the content and at the end
 * invokes the callback given to Init. Both phases share one tween field, so killing that tween
 * stops whichever phase is running.
 */
namespace Kelm.Game;

/// <summary>A team-mate's call with their portrait: it stays for a while, then slides away.</summary>
public sealed class BattleQuickChatBroadcastItem : ItemBase<ScriptBattleQuickChatBroadcastItem>
{
    private Tween? mSequence;
    private Action? mReleaseCallBack;
    private bool mIsDisappearing;

    public void Init(int heroId, BattleQuickChatProp row, Action onGone)
    {
        var hero = Table.Instance.GetHeroProp(heroId);
        if (hero is null)
        {
            SLogger.ErrorFormat("HeroProp is null.id:{0}", heroId);
        }

        SetSprite(mScript.icon, UIUtils.GetHeroCircleIcon(hero?.IconCircle));
        mScript.textContent.Value = LanMgr.Instance.GetText(row.BroadcastTextId);
        GetRect().AnchoredPosition = mScript.content.AnchoredPosition = Vector2.Zero;
        mScript.canvasGroup.Alpha = 1;
        mReleaseCallBack = onGone;
        mSequence = Tweens.DelayedCall(mScript.StayTime, Disappear);
    }

    public void Disappear()
    {
        // The stay timer and a newer banner can both ask for this; a second start would replay the
        // slide and delay the callback.
        if (mIsDisappearing)
        {
            return;
        }

        mIsDisappearing = true;
        mSequence?.Kill();
        mSequence = Tweens
            .Sequence()
            .Insert(0, mScript.canvasGroup.TweenAlpha(mScript.DisappearAlpha, mScript.DisappearTime))
            .Insert(0, mScript.content.TweenAnchoredY(mScript.DisappearPoY, mScript.DisappearTime))
            .OnComplete(() => mReleaseCallBack?.Invoke());
    }

    /// <summary>
    /// Without this a pending tween could still act on the item after its release.
    /// </summary>
    protected override void OnRelease() => mSequence?.Kill();
}
