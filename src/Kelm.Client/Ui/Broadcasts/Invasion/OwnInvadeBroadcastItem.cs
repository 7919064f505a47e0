/*
 * Shows a teammate's or the player's own hero with a short message, then leaves by itself. Init
 * picks the frame and text, slides the card in and schedules SetDisappear, which the base class
 * follows with the slide out and the release.
 */
namespace Kelm.Game;

/// <summary>Says for a moment that a hero of the player's team has invaded, or is back.</summary>
public sealed class OwnInvadeBroadcastItem : InvadeBroadcastItem<ScriptOwnInvadeBroadcastItem>
{
    /// <summary>The kill count of a hero who has only just arrived.</summary>
    public const int Arriving = -1;

    private Sequence? mOwnSequence;

    protected override RectTransform Content => mScript.content;
    protected override float ExitSeconds => mScript.ownTeamExitDuration;

    public void Init(EntityInfo entityInfo, int killHerosCount)
    {
        if (Table.Instance.GetHeroProp(entityInfo.HeroInfo.HeroId) is { } hero)
        {
            var isSelf = BattleSystem.Instance.IsSelfHero(entityInfo.Eid);
            SetSprite(mScript.imgOwnIcon, UIUtils.GetHeroCircleIcon(hero.Icon));
            UIUtils.SetActive(mScript.selfFrame, isSelf);
            UIUtils.SetActive(mScript.teamerFrame, !isSelf);
            // Arriving (-1) gives the invasion text, 0 a plain return, and 3 a return that names
            // three kills.
            mScript.textOwn.Value = killHerosCount switch
            {
                < 0 => LanMgr.Instance.GetText("battle_invade_desc"),
                0 => LanMgr.Instance.GetText("broadcast_invade_back_success"),
                _ => LanMgr.Instance.Format("broadcast_invade_back_success_format", killHerosCount),
            };
        }
        SetStay(mScript.ownTeamEnterDuration);
        // The delay includes the slide in: 0.5 s to enter and 2 s to keep make 2.5 s.
        mOwnSequence = Tweens.DelayedCall(mScript.ownTeamEnterDuration + mScript.ownTeamKeepDuration, SetDisappear);
    }

    /// <summary>
    /// Also runs on an early release, which cancels the pending SetDisappear.
    /// </summary>
    protected override void OnLeave() => mOwnSequence?.Kill();
}
