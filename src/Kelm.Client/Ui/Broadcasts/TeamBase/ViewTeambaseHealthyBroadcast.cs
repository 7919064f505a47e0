/*
 * Remembers the entity id of each side's base as it is created, and on a low health change reads
 * both healths afresh from the mirror. It then writes both labels, shows the window and pulses
 * only the label of the side that the event names. The end of a pulse hides the window again.
 * Thresholds are read from the table when the data is created, so that must come before any health
 * change is judged.
 */
namespace Kelm.Game;

/// <summary>Flashes both bases' health whenever one that is running low changes.</summary>
public sealed class ViewTeambaseHealthyBroadcast : BroadcastView<ScriptTeambaseHealthyBroadcast>
{
    private Sequence? mOwnSequence;
    private Sequence? mEnemySequence;
    private int mTeamBaseHealthTriggerValue;
    private int mBloodWarningNum;
    private int mTeamBaseEid;
    private int mEnemyTeamBaseEid;
    private bool mIsEnable = true;

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateTeambaseHealthyBroadcast, EEventType.CloseTeambaseHealthyBroadcast);
        mUpdateEnable = true;
        Shows(EEventType.BattleCreateTeamBase, OnCreateTeamBase);
        Shows(EEventType.BattleTeamBaseHealthChange, CatchUp.Live(OnHealthChange));
        Shows(EEventType.UpdateTeambaseHealthyBroadcastEnable, e => mIsEnable = e.bool1);
    }

    // The score at the top says the same, so the flash may wait unseen while the own hero's trip shows its bar here.
    public override void Update()
    {
        if (IsResLoadFinish())
        {
            NoticeCover.Apply(GetRect(), mScript.wnd);
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // The window stays hidden until a health change passes the checks in OnHealthChange.
        UIUtils.SetActive(mScript.wnd, false);
        mTeamBaseHealthTriggerValue = Table.Instance.GetGlobalInt(GlobalType.TeambaseHealthBroadcastTriggerValue);
        mBloodWarningNum = Table.Instance.GetGlobalInt(GlobalType.BloodWaringNumOne);
        mIsEnable = true;
    }

    protected override void OnCloseData()
    {
        mTeamBaseEid = mEnemyTeamBaseEid = 0;
        mOwnSequence?.Kill();
        mEnemySequence?.Kill();
        // A pulse killed halfway leaves its label enlarged, so both scales are put back by hand.
        mScript.textOwnScore.Transform.LocalScale = mScript.textEnemyScore.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Null when the entity is not known or carries no base data, which OnHealthChange takes as a
    /// reason to show nothing.
    /// </summary>
    private static int? HealthOf(int eid) => Mirror.GetEntityInfo(eid)?.TeamBaseInfo?.CurHealth;

    private void OnCreateTeamBase(CoreEvent e)
    {
        if (e.object1 is not EntityInfo { TeamBaseInfo: { } teamBase } entity)
        {
            return;
        }

        if (Mirror.IsSameFaction(teamBase.FactionType))
        {
            mTeamBaseEid = entity.Eid;
        }
        else
        {
            mEnemyTeamBaseEid = entity.Eid;
        }
    }

    private void OnHealthChange(CoreEvent e)
    {
        // The trigger value itself still counts as low: with a trigger of 30, an int3 of 30 passes
        // and 31 is ignored.
        if (!mIsEnable || e.int3 > mTeamBaseHealthTriggerValue)
        {
            return;
        }

        // Both healths are shown side by side, so one that is missing holds back the whole flash.
        if (HealthOf(mTeamBaseEid) is not { } own || HealthOf(mEnemyTeamBaseEid) is not { } enemy)
        {
            return;
        }

        ShowHealth(mScript.textOwnScore, own);
        ShowHealth(mScript.textEnemyScore, enemy);
        UIUtils.SetActive(mScript.wnd, true);
        if (Mirror.IsSameFaction(e.int2))
        {
            Pulse(mScript.textOwnScore, ref mOwnSequence);
        }
        else
        {
            Pulse(mScript.textEnemyScore, ref mEnemySequence);
        }
    }

    private void ShowHealth(Text label, int health)
    {
        label.Value = $"{health}";
        // Health equal to the warning number already takes the warning colour.
        label.Color = health > mBloodWarningNum ? mScript.ScoreColor : mScript.WarningScoreColor;
    }

    /// <summary>
    /// The sequence is passed by reference so that each side's field is killed and replaced here
    /// without touching the other's. With an aniDuration of 0.6 the label grows for 0.3 and shrinks
    /// for 0.3, ending at scale 1 even if the pulse before was cut short.
    /// </summary>
    private void Pulse(Text label, ref Sequence? pulse)
    {
        var half = mScript.aniDuration / 2;
        pulse?.Kill();
        pulse = Tweens
            .Sequence()
            .Append(label.Transform.TweenScale(mScript.maxScaleValue, half))
            .Append(label.Transform.TweenScale(1, half))
            .OnComplete(() => UIUtils.SetActive(mScript.wnd, false));
    }
}
