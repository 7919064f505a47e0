/*
 * Carries out the commands that HeroCommand has sorted by type: checks the hero's state or the
 * values sent, then passes the order to the component concerned or changes a setting. A new mode
 * makes HeroAutoAttack drop its target, so that the next search follows the new preference.
 */
using InvadeCommandType = ProtoComm.InvadeCommandType;

namespace Kelm.Battle;

// A command with too few values, or with one out of range, is ignored without a word.
public sealed partial class Hero
{
    private const int ManualAttackSubType = 1;
    private const int MaxMode = 2;
    private const int MaxSkillSlot = 2;
    private const int MaxStrengthenId = 3;

    public void HandleSkill(SingleCommand cmd)
    {
        // A refusal here does not undo what HeroCommand does around the call: the AI has already
        // given the hero back, and the ring still moves.
        if (entity.invade.IsInPassiveBack() || entity.charState.IsDead || entity.charStatus.IsTaunt)
        {
            return;
        }

        if (cmd.SubCommandType != ManualAttackSubType)
        {
            entity.heroSkill.CastSkill(cmd);
        }
        else if (cmd.Data is [var mode, ..])
        {
            // The mode goes first, because a change clears the target; the other way round, the
            // target just attacked would be dropped. A mode out of range leaves the setting as it
            // was, yet the attack goes ahead.
            SetNormalAttackSearchTargetMode(mode);
            entity.heroAutoAttack.ManualAttack();
        }
    }

    public void HandleSkillUp(SingleCommand cmd)
    {
        // Values [2, 3] pass, while [3, 0] and [1] do not; anything after the second value is
        // ignored.
        if (cmd.Data is [>= 0 and <= MaxSkillSlot and var slot, >= 0 and <= MaxStrengthenId and var strengthenId, ..])
        {
            entity.heroSkill.HeroSkillLevelUp(slot, strengthenId);
        }
    }

    public void HandleInvade(SingleCommand cmd)
    {
        if (entity.charStatus.IsTaunt)
        {
            return;
        }

        if (cmd.SubCommandType == (int)InvadeCommandType.Start)
        {
            entity.invade.StartInvading();
        }
        else if (cmd.SubCommandType == (int)InvadeCommandType.Stop)
        {
            entity.invade.StartInvadeBack(EInvadeBackType.Active);
        }
    }

    public void HandleQuickChat(SingleCommand cmd)
    {
        if (cmd.Data is [var id, ..] && Table.Instance.GetBattleQuickChatProp(id) is not null)
        {
            Sync.SyncQuickChatNtf(entity.Eid, id);
        }
    }

    public void HandleAttackMode(SingleCommand cmd)
    {
        if (cmd.Data is [>= 0 and <= MaxMode and var mode, ..])
        {
            ChangeAttackMode(mode);
        }
    }

    public void HandleSearchTargetMode(SingleCommand cmd)
    {
        if (cmd.Data is not [>= 0 and <= MaxMode and var mode, ..] || mode == SearchTargetMode)
        {
            return;
        }

        SearchTargetMode = mode;
        entity.heroAutoAttack.ClearTarget();
        Sync.SyncSearchTargetModeChange(entity.Eid, mode);
    }

    public void ChangeAttackMode(int mode)
    {
        if (mode == AttackMode)
        {
            return;
        }

        AttackMode = mode;
        var automatic = mode == AutomaticAttackMode;
        entity.heroAutoAttack.AutoAttackType = automatic ? AutoAttackType.Auto : AutoAttackType.SelfCtrl;
        entity.heroAutoAttack.SetAutoAttack(automatic);
        // SetAutoAttack returns early when its switch already stands as asked, as it can between
        // the two modes that are not automatic, so the target is cleared here in any case.
        entity.heroAutoAttack.ClearTarget();
        Sync.SyncAttackModeChange(entity.Eid, mode);
    }

    public void SetNormalAttackSearchTargetMode(int mode)
    {
        // A button press that repeats the mode stops here and so keeps its present target.
        if (mode is < 0 or > MaxMode || mode == mNormalAttackSearchTargetMode)
        {
            return;
        }

        mNormalAttackSearchTargetMode = mode;
        entity.heroAutoAttack.ClearTarget();
    }
}
