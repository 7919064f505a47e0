namespace Kelm.Game;

public sealed partial class ViewBattle
{
    private Tween? mDeadSequence;
    private Tween? mDieBgFade;

    private void InstallDeath()
    {
        Shows(EEventType.BattleCharDead, e =>
        {
            if (Mirror.IsSelfHero(e.int1))
            {
                HeroDead();
            }

            SkillBar?.UpdateLiveState(e.int1, isAlive: false);
        });
        Shows(EEventType.BattleCharRevive, e =>
        {
            if (Mirror.IsSelfHero(e.int1))
            {
                FadeDieBg(0, mScript.dieBgExitTime).OnComplete(OnRevive);
            }

            SkillBar?.UpdateLiveState(e.int1, isAlive: true);
        });
    }

    private void HeroDead()
    {
        ShowDeath(true);
        FadeDieBg(1, mScript.dieBgEnterTime);
        CancelSkillAndMovement();
        mDeadSequence?.Kill();
        // The count of an earlier death went out at 0; this one shows from its first moment, not a second later.
        UIUtils.SetActive(mScript.textReviveTime, ShowReviveTime() > 0);
        mDeadSequence = EverySecond(DeadTimeTick);
        EventMgr.Instance.Dispatch(EEventType.CloseTips);
    }

    private void OnRevive()
    {
        ShowDeath(false);
        mDeadSequence?.Kill();
        BattleCameraMgr.Instance.ForceCancelMoveCamera(true);
    }

    // One fade at a time: the end of a revival must not give the stick back to a hero who has died again.
    private Tween FadeDieBg(float alpha, float seconds)
    {
        mDieBgFade?.Kill();
        return mDieBgFade = mScript.dieBgImage.TweenAlpha(alpha, seconds);
    }

    private void ShowDeath(bool isDead)
    {
        UIUtils.SetActive(mScript.diedDragCameraRect, isDead);
        UIUtils.SetActive(mScript.moveJoystick, !isDead);
        ShowDieBg(isDead);
    }

    private void ShowDieBg(bool isShown)
    {
        UIUtils.SetActive(mScript.dieBgRect, isShown);
        UIUtils.SetActive(mScript.dieTipBgRect, isShown);
    }

    private void DeadTimeTick()
    {
        var isWaiting = ShowReviveTime() > 0;
        UIUtils.SetActive(mScript.textReviveTime, isWaiting);
        if (!isWaiting)
        {
            ShowDieBg(false);
        }
    }

    /// <returns>The whole seconds left.</returns>
    private int ShowReviveTime()
    {
        var seconds = SelfHero is { } hero
            ? Math.Max(0, (hero.DeadTimestamp + hero.ReviveTime - Mirror.BattleTime) / 1000)
            : 0;
        mScript.textReviveTime.Value = $"{seconds}s";
        return seconds;
    }
}
