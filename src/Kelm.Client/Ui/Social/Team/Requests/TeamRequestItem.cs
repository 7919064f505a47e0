/*
 * Shows one request and counts down on its refuse button. A tap or the end of the countdown leads
 * to the abstract Refuse or Agree, which the subclasses turn into calls on the team system.
 * Answering neither removes the row nor stops the countdown: that happens when the owner releases
 * the row.
 */
namespace Kelm.Game;

/// <summary>A request from another player, which refuses itself when its time is up.</summary>
public abstract class TeamRequestItem<TInfo>(TeamOptionType validTime) : ItemBase<ScriptTeamRequestItem>
    where TInfo : TeamRequestInfo
{
    private readonly Countdown mAutoRefusal = new();
    private TInfo? mInfo;

    /// <summary>A second request from the same player starts the countdown over.</summary>
    public void InitShow(TInfo info)
    {
        mInfo = info;
        SetSprite(mScript.imgIcon, UIUtils.GetPortraitPath(info.PortraitId));
        mScript.textNickName.Value = info.NickName;
        mScript.textCrown.Value = $"{info.RankGradeExp}";
        mScript.textModuleDesc.Value = Describe(info);
        mAutoRefusal.Start(
            SocialOptions.Seconds(validTime),
            left => mScript.btnRefuseText.Value = LanMgr.Instance.Format("team_invite_refuse_time_text", left),
            OnTimeUp
        );
    }

    protected abstract string Describe(TInfo info);

    protected abstract void Agree(TeamSystem team, TInfo info);

    protected abstract void Refuse(TeamSystem team, ulong uid, bool shield);

    protected override void OnBind()
    {
        // Cleared on binding and not in InitShow, so a second request from the same player leaves
        // the tick as the player set it.
        mScript.togBlackList.IsOn = false;
        Listen(mScript.btnRefuse, OnClickRefuse);
        Listen(mScript.btnAgree, OnClickAgree);
    }

    protected override void OnRelease() => mAutoRefusal.Stop();

    private void OnTimeUp()
    {
        mScript.btnRefuseText.Value = LanMgr.Instance.GetText("team_invite_refuse_text");
        // Takes the same path as a tap, so a ticked blacklist toggle counts here too.
        OnClickRefuse();
    }

    private void OnClickRefuse()
    {
        if (mInfo is not null && PlayerSystem.Instance.TeamSystem is { } team)
        {
            Refuse(team, mInfo.Uid, mScript.togBlackList.IsOn);
        }
    }

    private void OnClickAgree()
    {
        if (mInfo is not null && PlayerSystem.Instance.TeamSystem is { } team)
        {
            Agree(team, mInfo);
        }
    }
}
