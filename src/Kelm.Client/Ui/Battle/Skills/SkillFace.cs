namespace Kelm.Game;

/// <summary>The inside of a skill button: its icon, under a cover that counts down while it cannot be cast.</summary>
public abstract class SkillFace<TScript> : ItemBase<TScript>
    where TScript : ScriptSkillFace
{
    private BattleSkillItem? mSkillItem;
    private EffectSlots? mEffects;
    private Tween? mSequence;

    /// <summary>The mirror's own record, which it keeps current.</summary>
    protected SkillInfo Skill { get; private set; } = new();
    protected SkillProp? SkillRow { get; private set; }
    protected int LastCdLeft { get; private set; }

    protected abstract bool IsCounting { get; }

    public void Init(ViewBase view, BattleSkillItem button, SkillInfo skill)
    {
        (mSkillItem, mEffects, Skill) = (button, new(view, SubItemType), skill);
        SkillRow = Table.Instance.GetSkillProp(skill.ExeSkillId);
        new SkillTipsGesture(skill, GetRect()).Attach(Monitor(mScript.cdMask.SceneObject), mScript.longPressTime);
        mSequence = Tweens.Sequence().AppendInterval(1).SetLoops(Tween.Endless).OnUpdate(TimerUpdate).StartPaused();
        // A cooldown already running when the button is made counts as seen: forgetting it would make the battle's
        // next cut look like a fresh start, and close the tips and end the aim of a finger already on the button.
        ShowAll();
    }

    /// <summary>The stage that the next cast uses.</summary>
    public virtual int GetCurSkillIndex() => 0;

    public SubSkillProp? GetCurSubSkillProp() =>
        SkillRow?.MultiStageSkillArray.ElementAtOrDefault(GetCurSkillIndex()) is { } stage
            ? Table.Instance.GetSubSkillProp(stage.SkillId)
            : null;

    /// <summary>The share of a span that remains, when <paramref name="left"/> of it did at <paramref name="stamp"/>.</summary>
    /// <remarks>Of the whole span, not of what was left at the stamp, so a cover cut short does not start full again.</remarks>
    protected static float ShareLeft(int left, int stamp, int length) =>
        length > 0 ? (float)TimeLeft(left, stamp) / length : 0;

    protected abstract void ShowAll();

    protected abstract void TimerUpdate();

    protected override void OnRelease()
    {
        mSequence?.Kill();
        mEffects?.ReleaseAll();
    }

    protected void CancelSkill() => mSkillItem?.CancelSkill();

    protected void PlayEffect(EUIEffectType type) => mEffects?.Play(type, GetRect());

    protected void ShowIcon()
    {
        if (GetCurSubSkillProp() is { } stage)
        {
            SetSprite(mScript.icon, UIUtils.GetSkillCardIcon(stage.Icon));
        }
    }

    /// <summary>The cover comes or goes under a finger, which ends its aim and its tips.</summary>
    protected void TrackCooldown(int cdLeft)
    {
        if (LastCdLeft == 0 && cdLeft != 0)
        {
            CancelSkill();
        }

        if (LastCdLeft == 0 != (cdLeft == 0))
        {
            SkillTipsGesture.CloseTips();
        }

        LastCdLeft = cdLeft;
    }

    protected void UpdateTimer()
    {
        if (IsCounting)
        {
            mSequence?.Play();
        }
        else
        {
            mSequence?.Pause();
        }

        TimerUpdate();
    }

    protected void ShowCover(int left, int stamp, int length)
    {
        UIUtils.SetActive(mScript.cdMask, left != 0);
        if (left == 0)
        {
            return;
        }

        mScript.textCdTime.Value = ((int)MathF.Ceiling(TimeLeft(left, stamp) / 1000f)).ToString();
        mScript.cdBg.FillAmount = ShareLeft(left, stamp, length);
    }

    private static int TimeLeft(int left, int stamp) =>
        Math.Max(0, left - Math.Max(0, BattleSystem.Instance.BattleTime - stamp));
}
