/*
 * Carries a single occurrence from GuideParamGenerater through its queue to OnHandleParam, and
 * from there to the trigger check. The members can be set only at creation, so a parameter that
 * waits in the queue still describes the moment it was raised.
 */
namespace Kelm.Game;

/// <summary>One thing that has just happened, as the tutorial's triggers see it. All other members keep their defaults.</summary>
public sealed record GuideParam
{
    /// <summary>
    /// Marks an id, slot or tag as not set, where 0 could be mistaken for a value.
    /// </summary>
    public const int None = -1;

    public ViewType OpenViewType { get; init; }
    public ViewType CloseViewType { get; init; }
    public GuideTriggerMsgType MsgType { get; init; }
    public GuideButtonType ButtonType { get; init; }
    public bool DelayTimeFinish { get; init; }
    public int HeroLevel { get; init; }
    public bool CameraArrived { get; init; }
    public bool AynMonsterDied { get; init; }
    public bool AllMonsterDied { get; init; }
    /// <summary>
    /// Set together with SkillLevelUp or SkillStrengthen, and the flag tells which of the two
    /// happened to the slot.
    /// </summary>
    public int SkillSlot { get; init; }
    public bool SkillLevelUp { get; init; }
    public bool SkillStrengthen { get; init; }
    public bool HeroMove { get; init; }
    public bool HeroArrivedPos { get; init; }
    public bool LoginSucess { get; init; }
    /// <summary>
    /// Set together with CastSkillSlot when a skill's cooldown starts, for any hero and not just
    /// the player's own.
    /// </summary>
    public int CastSkillHeroEid { get; init; } = None;
    public int CastSkillSlot { get; init; } = None;
    public bool FullCrystal { get; init; }
    public bool InvadeSucess { get; init; }
    public int AddStatusType { get; init; } = None;
    public int RemoveStatusType { get; init; } = None;
    public int DiedCharEid { get; init; } = None;
    public bool AllHeroDied { get; init; }
    public bool SelfHeroChangeToSkillState { get; init; }
    public bool ForceGuideFinished { get; init; }
    public bool FinishLastFreeGuideProcess { get; init; }
    public int MainInterfaceTag { get; init; } = None;
    public bool SelectSkillCard { get; init; }
    public bool CancelSelectSkillCard { get; init; }
    public bool ReplaceSkillCard { get; init; }
    public bool CancelReplaceSkillCard { get; init; }
    public bool MainInterfaceSelectHero { get; init; }
}
