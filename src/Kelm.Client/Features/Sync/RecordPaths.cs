/*
 * Holds ready-made paths of field numbers into the player record, for registering watchers with
 * GprotosyncAgent and unregistering them again. Each path starts at a field of PlayerInfo and
 * leaves out map keys, so one path through a map covers all of its entries. The watcher table
 * copies a path when it first stores it and compares paths number by number, so these arrays can
 * be shared as long as nobody changes their elements.
 */
using ProtoComm;
using TeamSystemInfo = ProtoComm.TeamSystemInfo;

namespace Kelm.Game;

/// <summary>The fields of the player record that systems and screens watch, as paths for <see cref="GprotosyncAgent"/>.</summary>
public static class RecordPaths
{
    private const int Role = PlayerInfo.RoleInfoFieldNumber;
    private const int Fight = PlayerInfo.FightDataInfoFieldNumber;
    private const int Heroes = PlayerInfo.HeroSystemInfoFieldNumber;
    private const int Social = PlayerInfo.SocialSystemInfoFieldNumber;
    private const int Team = PlayerInfo.TeamSystemInfoFieldNumber;
    private const int Quest = PlayerInfo.QuestSystemInfoFieldNumber;

    public static readonly int[] Nickname = [Role, RoleInfo.NicknameFieldNumber];
    public static readonly int[] RoleLevel = [Role, RoleInfo.RoleLevelFieldNumber];
    public static readonly int[] RoleExp = [Role, RoleInfo.RoleExpFieldNumber];
    public static readonly int[] CumulativeLogin = [Role, RoleInfo.CumulativeLoginInfoFieldNumber];
    public static readonly int[] RankGrade = [Fight, FightDataInfo.RankGradeInfoFieldNumber];
    /// <summary>
    /// Spreads RankGrade, so that field must stay above this one: static fields are set in the
    /// order they are written, and it would still be null otherwise.
    /// </summary>
    public static readonly int[] MaxRankGradeId = [.. RankGrade, RankGradeInfo.MaxRankGradeIdFieldNumber];
    public static readonly int[] LastBattle = [Fight, FightDataInfo.LastBattleInfoFieldNumber];
    public static readonly int[] SkillCards = [Heroes, HeroSystemInfo.SkillCardInfoMapFieldNumber];
    /// <summary>
    /// No key stands between the map and its entries' field, so a change to any card's level
    /// reaches the same watcher.
    /// </summary>
    public static readonly int[] SkillCardLevel = [.. SkillCards, SkillCardInfo.LevelFieldNumber];
    public static readonly int[] SkillCardPieces = [Heroes, HeroSystemInfo.SkillCardPiecesInfoMapFieldNumber];
    /// <summary>
    /// One number is enough for update and pre-update watchers, but a map watcher needs two, and
    /// its registration under this path would be ignored.
    /// </summary>
    public static readonly int[] Currency = [PlayerInfo.CurrencySystemInfoFieldNumber];
    public static readonly int[] Portraits =
    [
        PlayerInfo.PortraitSystemInfoFieldNumber,
        PortraitSystemInfo.PortraitInfoMapFieldNumber,
    ];
    public static readonly int[] Friends = [Social, SocialSystemInfo.FriendInfoMapFieldNumber];
    public static readonly int[] FriendApplications = [Social, SocialSystemInfo.FriendApplyInfoMapFieldNumber];
    public static readonly int[] TeamId = [Team, TeamSystemInfo.TeamIdFieldNumber];
    public static readonly int[] TeamMemberCount = [Team, TeamSystemInfo.MemberCountFieldNumber];
    public static readonly int[] Chests =
    [
        PlayerInfo.ChestSystemInfoFieldNumber,
        ChestSystemInfo.ChestInfoMapFieldNumber,
    ];
    public static readonly int[] Mails = [PlayerInfo.MailSystemInfoFieldNumber, MailSystemInfo.MailInfoMapFieldNumber];
    public static readonly int[] Quests = [Quest, QuestSystemInfo.QuestInfoMapFieldNumber];
    public static readonly int[] QuestProgress =
    [
        .. Quests,
        QuestInfo.QuestConditionInfoFieldNumber,
        QuestConditionInfo.CurValueFieldNumber,
    ];
    public static readonly int[] QuestScoreChest = [Quest, QuestSystemInfo.QuestScoreChestInfoFieldNumber];
    public static readonly int[] SurveyAwards =
    [
        PlayerInfo.MiscDataSystemInfoFieldNumber,
        MiscDataSystemInfo.AlreadyGetSurveyAwardIdFieldNumber,
    ];
}
