/*
 * Translates the client's screens and server replies into the terms that the tutorial's tables
 * use, and screen names back again. Both screen lookups rest on ViewTypes, from which the reverse
 * table is built once. ConvertMsg depends on the order of its arms: the reply that ends the
 * tutorial is matched before the error check, so it counts even on failure, while a failed
 * LoginRsp becomes None.
 */
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

public sealed partial class GuideSystem
{
    /// <summary>
    /// Must stay above ScreensByName, because static fields are initialized in textual order and
    /// that one reads this table. Mind the settlement pair: ViewScoreSettlement maps to Settlement,
    /// but ViewSettlement maps to DataSettlement. A screen without an entry converts to the enum's
    /// zero value rather than throwing.
    /// </summary>
    private static readonly Dictionary<EViewType, ViewType> ViewTypes = new()
    {
        [EViewType.ViewMainInterface] = ViewType.MainInterface,
        [EViewType.ViewBattle] = ViewType.Battle,
        [EViewType.ViewAbilityStrengthen] = ViewType.SkillStrengthen,
        [EViewType.ViewGuideDialogue] = ViewType.GuideDialogue,
        [EViewType.ViewGuideRuleDes] = ViewType.GuideRuleDes,
        [EViewType.ViewGuideLoading] = ViewType.GuideLoading,
        [EViewType.ViewChestInfo] = ViewType.ChestInfo,
        [EViewType.ViewChestAward] = ViewType.ChestAwardInfo,
        [EViewType.ViewPrepareBattle] = ViewType.PrepareBattle,
        [EViewType.ViewHeroSelection] = ViewType.HeroSelection,
        [EViewType.ViewHeroList] = ViewType.HeroList,
        [EViewType.ViewScoreSettlement] = ViewType.Settlement,
        [EViewType.ViewSkillCardDetail] = ViewType.CardDetail,
        [EViewType.ViewSkillCardLevelUp] = ViewType.CardLevelUp,
        [EViewType.ViewBattleLoading] = ViewType.BattleLoading,
        [EViewType.ViewGuideMask] = ViewType.GuideMask,
        [EViewType.ViewSettlement] = ViewType.DataSettlement,
        [EViewType.ViewGuideMapIntroduce] = ViewType.GuideMapIntroduce,
    };

    /// <summary>The name that the tutorial's tables have for a screen.</summary>
    public static ViewType ConvertViewType(EViewType viewType) => ViewTypes.GetValueOrDefault(viewType);

    // The way back, for the hints that look for their screen every frame; the first screen of a name wins.
    private static readonly Dictionary<ViewType, EViewType> ScreensByName = ViewTypes
        .DistinctBy(pair => pair.Value)
        .ToDictionary(pair => pair.Value, pair => pair.Key);

    /// <summary>
    /// A name that no screen maps to gives the zero value of EViewType, so the caller cannot tell
    /// it from a screen with that value.
    /// </summary>
    public static EViewType ConvertViewType(ViewType viewType) => ScreensByName.GetValueOrDefault(viewType);

    /// <summary>A reply counts only when it reports success, but for the one that ends the tutorial.</summary>
    public static GuideTriggerMsgType ConvertMsg(Cmd cmd, RetErrorCode errorCode) =>
        cmd switch
        {
            Cmd.NoviceGuideEndRsp => GuideTriggerMsgType.NoviceGuideEndRsp,
            _ when errorCode != RetErrorCode.RetOk => GuideTriggerMsgType.None,
            Cmd.LoginRsp => GuideTriggerMsgType.LoginRsp,
            Cmd.GetNoviceGuideAwardRsp => GuideTriggerMsgType.RequestGuideAwardRsp,
            Cmd.UnlockChestRsp => GuideTriggerMsgType.UnlockChestRsp,
            Cmd.OpenChestRsp => GuideTriggerMsgType.OpenChestRsp,
            Cmd.SetFightHeroRsp => GuideTriggerMsgType.SetFightHeroRsp,
            Cmd.SetSkillCardGroupRsp => GuideTriggerMsgType.SetSkillCardGroupRsp,
            Cmd.UpgradeSkillCardRsp => GuideTriggerMsgType.UpgradeSkillCardRsp,
            Cmd.EditNicknameRsp => GuideTriggerMsgType.EditNickNameRsp,
            Cmd.CurrencySpeedUpChestRsp => GuideTriggerMsgType.CurrencySpeedUpChestUp,
            Cmd.MakeMatchRsp => GuideTriggerMsgType.MakeMatchRsp,
            _ => GuideTriggerMsgType.None,
        };
}
