/*
 * Collects what happens in the game and passes it on as one GuideParam at a time. Init registers
 * with the screens, the message handler and the battle events; each source ends in Raise, which
 * queues the parameter and delivers it to the callback. A callback can cause further parameters,
 * and these wait in the queue until it returns. The class also runs the tutorial's single delay
 * timer and counts living enemies, which GuideCall raises and the battle events lower. Release
 * must be called to end the registrations.
 */
using static Kelm.Game.EEventType;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>Turns screen changes, server replies and battle events into the parameters that drive a tutorial.</summary>
public sealed class GuideParamGenerater
{
    private readonly EventScope mEvents = new();
    private readonly Queue<GuideParam> mWaiting = new();
    private Action<GuideParam>? mHandleParamCallBack;
    private Tween? mSequence;
    /// <summary>
    /// Holds only the enemies that GuideCall has reported; it is not read from the battle.
    /// </summary>
    private int mLivingMonsterNum;
    private bool mIsHandling;

    private static BattleSystem Mirror => BattleSystem.Instance;

    public void Init(Action<GuideParam> handleParamCallBack)
    {
        // The callback is set before the registrations, because Raise discards parameters while it
        // is null.
        mHandleParamCallBack = handleParamCallBack;
        UIMgr.Instance.RegisteViewChange(OnViewChange);
        MsgHandler.Instance.RegisterHandleMsgCallBack(OnMessage);

        OnOwnHero(BattleHeroLevelChange, e => new() { HeroLevel = e.int2 });
        mEvents.On(BattleCharAttackTeamBase, OnAttackTeamBase);
        mEvents.On(BattleCharDead, OnCharDead);
        OnOwnHero(BattleSkillLevelUp, e => new() { SkillSlot = e.int2, SkillLevelUp = true });
        OnOwnHero(BattleSkillStrengthen, e => new() { SkillSlot = e.int2, SkillStrengthen = true });
        OnOwnHero(BattleCharPosChange, _ => new() { HeroMove = true });
        // Casts are taken from the start of a cooldown, and other cooldown updates give null,
        // which Raise ignores. The hero's id is passed along because casts by other heroes come
        // through too.
        On(BattleStageSkillUpdateCD, e =>
            e.int3 == (int)SkillCdUpdateType.Start ? new() { CastSkillHeroEid = e.int1, CastSkillSlot = e.int2 } : null
        );
        OnOwnHero(BattleInvadeSuccess, _ => new() { InvadeSucess = true });
        // Full means that both numbers of the event are equal: 30 and 30 raise the parameter, 29
        // and 30 do not.
        OnOwnHero(BattleHeroCrystalChange, e => e.int2 == e.int3 ? new() { FullCrystal = true } : null);
        OnOwnHero(BattleAddStatus, e => new() { AddStatusType = e.int2 });
        OnOwnHero(BattleRemoveStatus, e => new() { RemoveStatusType = e.int2 });
        On(AddAceTips, _ => new() { AllHeroDied = true });
        OnOwnHero(BattleCharStateChange, e =>
            e.int2 == (int)CharStateType.Skill ? new() { SelfHeroChangeToSkillState = true } : null
        );
        On(ForceGuideFinished, _ => new() { ForceGuideFinished = true });
        On(FinishFreeGuideProcess, _ => new() { FinishLastFreeGuideProcess = true });
        On(UpdateMainInterfaceTagInfo, e => new() { MainInterfaceTag = e.int1 });
        On(SelectSkillCard, _ => new() { SelectSkillCard = true });
        On(CancelSelectSkillCard, _ => new() { CancelSelectSkillCard = true });
        On(UseSkillCard, _ => new() { ReplaceSkillCard = true });
        On(CancelUseSkillcard, _ => new() { CancelReplaceSkillCard = true });
        On(UpdateSelectHero, _ => new() { MainInterfaceSelectHero = true });
    }

    public void Release()
    {
        mEvents.Clear();
        MsgHandler.Instance.UnregisterHandleMsgCallBack(OnMessage);
        UIMgr.Instance.UnregisteViewChange(OnViewChange);
        mSequence?.Kill();
        // Release can run inside the callback. Emptying the queue then ends the loop in Raise, and
        // the null callback stops new parameters from entering.
        mWaiting.Clear();
        mHandleParamCallBack = null;
    }

    public void OnLastEventButtonClick(GuideButtonType buttonType) => Raise(new() { ButtonType = buttonType });

    public void OnCameraArrived() => Raise(new() { CameraArrived = true });

    public void OnHeroArrivedPos() => Raise(new() { HeroArrivedPos = true });

    public void OnLoginSucess() => Raise(new() { LoginSucess = true });

    public void IncreaseLivingMonsterNum(int num) => mLivingMonsterNum += num;

    public void ResetLivingMonsterNum() => mLivingMonsterNum = 0;

    /// <summary>Starts the one timer anew.</summary>
    public void SetDelayTime(float seconds)
    {
        // Without this, a timer started earlier would still fire and could satisfy a trigger that
        // waits for the new delay.
        mSequence?.Kill();
        mSequence = Tweens.DelayedCall(seconds, () => Raise(new() { DelayTimeFinish = true })).SetFixedStep();
    }

    private void On(EEventType type, Func<CoreEvent, GuideParam?> read) => mEvents.On(type, e => Raise(read(e)));

    /// <summary>
    /// The first number of these events is the entity's id; those of other heroes become null and
    /// are dropped.
    /// </summary>
    private void OnOwnHero(EEventType type, Func<CoreEvent, GuideParam?> read) =>
        On(type, e => Mirror.IsSelfHero(e.int1) ? read(e) : null);

    private void OnViewChange(EViewType view, bool isAdd)
    {
        var type = GuideSystem.ConvertViewType(view);
        Raise(isAdd ? new() { OpenViewType = type } : new() { CloseViewType = type });
    }

    private void OnMessage(Cmd cmd, RetErrorCode result) =>
        Raise(new() { MsgType = GuideSystem.ConvertMsg(cmd, result) });

    // A soldier that strikes the base is gone without dying.
    private void OnAttackTeamBase(CoreEvent e)
    {
        // Only strikes on the player's own base count, matching the enemies that CountEnemies
        // adds.
        if (Mirror.GetEntityInfo(e.int2)?.TeamBaseInfo?.FactionType == (int)Mirror.GetSelfFactionType())
        {
            ReduceLivingMonsterNum();
        }
    }

    private void OnCharDead(CoreEvent e)
    {
        if (e.object1 is not EntityInfo dead)
        {
            return;
        }

        // Raised for heroes and both sides alike. The last enemy's death gives three parameters in
        // order: its id, that a monster died, and that all have died.
        Raise(new() { DiedCharEid = e.int1 });
        if (
            dead is not { Type: (int)GameEntityType.Npc, NpcInfo: { } npc }
            || npc.FactionType == (int)Mirror.GetSelfFactionType()
        )
        {
            return;
        }

        Raise(new() { AynMonsterDied = true });
        ReduceLivingMonsterNum();
    }

    private void ReduceLivingMonsterNum()
    {
        // An enemy that was not counted could take the number below zero. It stays at 0 instead,
        // and the parameter below is raised in that case too.
        mLivingMonsterNum = Math.Max(mLivingMonsterNum - 1, 0);
        if (mLivingMonsterNum == 0)
        {
            Raise(new() { AllMonsterDied = true });
        }
    }

    // What a step causes waits until that step has recorded its position, so that the next one can be waiting for it.
    private void Raise(GuideParam? param)
    {
        if (param is null || mHandleParamCallBack is not { } handle)
        {
            return;
        }

        mWaiting.Enqueue(param);
        // If a step's call opens a screen, OnViewChange comes back here while the callback still
        // runs. The new parameter stays queued, and the loop of the outer Raise delivers it once
        // the position has moved on, so the next step can react to it.
        if (mIsHandling)
        {
            return;
        }

        mIsHandling = true;
        while (mWaiting.TryDequeue(out var next))
        {
            EngineLog.Guard(handle, next);
        }

        mIsHandling = false;
    }
}
