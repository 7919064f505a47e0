using Google.Protobuf.Reflection;
using Gprotosync;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>
/// The bounds that the gate holds a server's messages to, field by field: the common definitions' and the tables' where
/// they give one, otherwise the bound of the field's kind. Counts that the tables give are read as each message passes,
/// since the tables load after the first messages.
/// </summary>
public static class ServerBounds
{
    /// <summary>A text that a screen shows in a line of its own: a reason, an address, a key.</summary>
    public const int Line = 256;

    /// <summary>A list or a map whose count nothing else fixes.</summary>
    public const int List = 500;

    private const int DefaultFriends = 100;
    private const int DefaultFriendRequests = 50;
    private const int DefaultMails = 50;
    private const int DefaultQuests = 3;
    private const int DefaultChestSlots = 4;
    private const int Seats =
        (int)CommonDef_Match.MatchNormalPeerFighterCount * (int)CommonDef_Match.MatchNormalTeamCount;
    private const int TeamMembers = (int)CommonDef_Team.TeamMembersMaxCount;
    private const int HistoryFramesAReply = 500;

    // A patch's record takes at least eight bytes, so that no patch within the game's bound on a message carries more.
    private const int PatchRecords = 1024 * 1024 / 8;
    private const int PathSteps = 16;
    private const int FieldsOfAMessage = 64;

    private static readonly Dictionary<FieldDescriptor, int> Texts = new()
    {
        [Field(RoleInfo.Descriptor, RoleInfo.SignatureFieldNumber)] = ServerText.Signature,
        [Field(ChatMsgInfo.Descriptor, ChatMsgInfo.ChatContentFieldNumber)] = ServerText.ChatLine,
        [Field(GmMailInfo.Descriptor, GmMailInfo.MailSenderFieldNumber)] = ServerText.MailTitle,
        [Field(GmMailInfo.Descriptor, GmMailInfo.TitleFieldNumber)] = ServerText.MailTitle,
        [Field(GmMailInfo.Descriptor, GmMailInfo.ContentFieldNumber)] = ServerText.MailContent,
        [Field(GmMailInfo.Descriptor, GmMailInfo.UrlNameFieldNumber)] = ServerText.MailLinkLabel,
        [Field(SkillCardGroupInfo.Descriptor, SkillCardGroupInfo.NameFieldNumber)] = ServerText.CardGroupName,
    };

    private static readonly Dictionary<FieldDescriptor, (string What, Func<int> Most)> Lists = new()
    {
        [Field(SyncInfo.Descriptor, SyncInfo.SyncRecordFieldNumber)] = ("patch records", () => PatchRecords),
        [Field(SyncPath.Descriptor, SyncPath.SyncPosFieldNumber)] = ("steps of a patch's path", () => PathSteps),
        [Field(SyncRecord.Descriptor, SyncRecord.ClearTagFieldNumber)] = ("fields a record clears", () =>
            FieldsOfAMessage
        ),
        [Field(SyncRecord.Descriptor, SyncRecord.SyncTagFieldNumber)] = ("fields a record sets", () =>
            FieldsOfAMessage
        ),
        [Field(SocialSystemInfo.Descriptor, SocialSystemInfo.FriendInfoMapFieldNumber)] = ("friends", () =>
            Option(Table.Instance.GetSocialOption(SocialOptionType.FriendMaxCount)?.Value, DefaultFriends)
        ),
        [Field(SocialSystemInfo.Descriptor, SocialSystemInfo.FriendApplyInfoMapFieldNumber)] = ("friend requests", () =>
            Option(Table.Instance.GetSocialOption(SocialOptionType.FriendApplyMaxCount)?.Value, DefaultFriendRequests)
        ),
        [Field(MailSystemInfo.Descriptor, MailSystemInfo.MailInfoMapFieldNumber)] = ("mails", () =>
            Option(Table.Instance.GetMailOption(MailOptionType.MailMaxCount)?.Value, DefaultMails)
        ),
        [Field(QuestSystemInfo.Descriptor, QuestSystemInfo.QuestInfoMapFieldNumber)] = ("quests", () =>
            Option(Table.Instance.GetQuestOption(QuestOptionType.QuestCount)?.Value, DefaultQuests)
        ),
        [Field(ChestSystemInfo.Descriptor, ChestSystemInfo.ChestInfoMapFieldNumber)] = ("chests", () =>
            Option(Table.Instance.GetChestOption(ChestOptionType.TimeChestSlotCount)?.Value, DefaultChestSlots)
        ),
        [Field(HeroSystemInfo.Descriptor, HeroSystemInfo.HeroInfoMapFieldNumber)] = ("heroes", () =>
            Rows(Table.Instance.m_HeroProp.Count)
        ),
        [Field(HeroSystemInfo.Descriptor, HeroSystemInfo.SkillCardInfoMapFieldNumber)] = ("cards", () =>
            Rows(Table.Instance.m_SkillCardProp.Count)
        ),
        [Field(HeroSystemInfo.Descriptor, HeroSystemInfo.SkillCardPiecesInfoMapFieldNumber)] = ("card pieces", () =>
            Rows(Table.Instance.m_SkillCardProp.Count)
        ),
        [Field(PortraitSystemInfo.Descriptor, PortraitSystemInfo.PortraitInfoMapFieldNumber)] = ("portraits", () =>
            Rows(Table.Instance.m_RolePortraitProp.Count)
        ),
        [Field(SkillCardGroupInfo.Descriptor, SkillCardGroupInfo.SkillCardIdFieldNumber)] = ("cards of a group", () =>
            (int)CommonDef_Hero.HeroGroupSkillCardCount
        ),
        [Field(ProtoComm.TeamInfo.Descriptor, ProtoComm.TeamInfo.MembersFieldNumber)] = ("team members", () =>
            TeamMembers
        ),
        [Field(TeamMatcherInfo.Descriptor, TeamMatcherInfo.MatcherInfoFieldNumber)] = ("team matchers", () =>
            TeamMembers
        ),
        [Field(MatchInfo.Descriptor, MatchInfo.FighterFieldNumber)] = ("fighters", () => Seats),
        [Field(MatchInfo.Descriptor, MatchInfo.EnableFastAddrUidFieldNumber)] = ("fighters", () => Seats),
        [Field(LastBattleInfo.Descriptor, LastBattleInfo.FighterInfoMapFieldNumber)] = ("fighters", () => Seats),
        [Field(BattleStatistics.Descriptor, BattleStatistics.FighterStatisticsFieldNumber)] = ("fighters", () => Seats),
        [Field(BattleStatistics.Descriptor, BattleStatistics.TeamBaseHealthFieldNumber)] = ("bases", () =>
            (int)CommonDef_Match.MatchNormalTeamCount
        ),
        [Field(ReportLoadingNtf.Descriptor, ReportLoadingNtf.ReportLoadingItemFieldNumber)] = ("fighters", () => Seats),
        [Field(BattleFrameNtf.Descriptor, BattleFrameNtf.BattleFrameDataFieldNumber)] = ("seats", () => Seats),
        [Field(GetHistoryFrameRsp.Descriptor, GetHistoryFrameRsp.BattleFrameNtfArrayFieldNumber)] = ("frames", () =>
            HistoryFramesAReply
        ),
        [Field(QueryPlayerBriefInfoRsp.Descriptor, QueryPlayerBriefInfoRsp.BriefInfoFieldNumber)] = ("players", () =>
            (int)CommonDef_QUERY_BRIEF.QueryPlayerBriefInfoOnceCount
        ),
        [Field(GmMailInfo.Descriptor, GmMailInfo.AssetInfoFieldNumber)] = ("attachments of a mail", () =>
            ContentBounds.MailAttachments
        ),
        [Field(GetGmMailInfoRsp.Descriptor, GetGmMailInfoRsp.GmMailInfoMapFieldNumber)] = ("mail bodies", () =>
            (int)CommonDef_Mail.MaxCountOfGetGmMailInfoAtOnce
        ),
    };

    private static readonly Dictionary<FieldDescriptor, KnownIds> Known = new()
    {
        [Field(HeroSystemInfo.Descriptor, HeroSystemInfo.HeroInfoMapFieldNumber)] = new("heroes", (key, _) =>
            Table.Instance.m_HeroProp is var rows && (rows.Count == 0 || rows.ContainsKey((int)key))
        ),
        [Field(HeroSystemInfo.Descriptor, HeroSystemInfo.SkillCardInfoMapFieldNumber)] = new("cards", IsCard),
        [Field(SkillCardGroupInfo.Descriptor, SkillCardGroupInfo.SkillCardIdFieldNumber)] = new("cards", IsCard),
        [Field(PortraitSystemInfo.Descriptor, PortraitSystemInfo.PortraitInfoMapFieldNumber)] = new(
            "portraits",
            (key, _) => Table.Instance.m_RolePortraitProp is var rows && (rows.Count == 0 || rows.ContainsKey((int)key))
        ),
        // An attachment is drawn by the row of its kind.
        [Field(GmMailInfo.Descriptor, GmMailInfo.AssetInfoFieldNumber)] = new("attachments", (_, value) =>
            value is not AssetInfo asset || IsAsset(asset)
        ),
        // A chest is drawn and opened by the row of its grade.
        [Field(ChestSystemInfo.Descriptor, ChestSystemInfo.ChestInfoMapFieldNumber)] = new("chests", (_, value) =>
            Table.Instance.m_ChestProp.Count == 0
            || value is ChestInfo chest
                && Table.Instance.GetChestRankGradeProp(chest.ChestId, chest.MaxRankGradeId) is not null
        ),
    };

    /// <summary>Whether a map cut to its bound keeps this entry before the others, which keep their order.</summary>
    public static bool IsKeptFirst(FieldDescriptor field, object key) =>
        // A team's notice is the receiver's own team, so her seat is one of those kept.
        field == Field(ProtoComm.TeamInfo.Descriptor, ProtoComm.TeamInfo.MembersFieldNumber)
        && key is ulong uid
        && uid == PlayerSystem.Instance.GetUID();

    /// <summary>The most UTF-16 units that a text of this field keeps.</summary>
    public static int TextOf(FieldDescriptor field) =>
        Texts.TryGetValue(field, out var most) ? most
        : field.Name.Contains("nickname", StringComparison.Ordinal) ? ServerText.Nickname
        : Line;

    /// <summary>The most entries that a list or a map of this field keeps.</summary>
    public static int CountOf(FieldDescriptor field) => Lists.TryGetValue(field, out var bound) ? bound.Most() : List;

    /// <summary>What the entries of a list or a map are, for the log.</summary>
    public static string ListName(FieldDescriptor field) =>
        Lists.TryGetValue(field, out var bound) ? bound.What : $"entries of {field.FullName}";

    /// <summary>Which ids of this list or map the tables know; null for a field of no table's ids.</summary>
    public static KnownIds? KnownOf(FieldDescriptor field) => Known.GetValueOrDefault(field);

    private static bool IsAsset(AssetInfo asset) =>
        (RES.AssetType)asset.AssetType switch
        {
            RES.AssetType.Currency => Holds(Table.Instance.m_CurrencyProp, asset.AssetId),
            RES.AssetType.Hero => Holds(Table.Instance.m_HeroProp, asset.AssetId),
            RES.AssetType.SkillCard => Holds(Table.Instance.m_SkillCardProp, asset.AssetId),
            RES.AssetType.SkillCardPieces => Holds(Table.Instance.m_SkillCardPiecesProp, asset.AssetId),
            RES.AssetType.Chest => Holds(Table.Instance.m_ChestProp, asset.AssetId),
            _ => true,
        };

    private static bool Holds<TRow>(RowIndex<TRow> rows, int id)
        where TRow : class, Google.Protobuf.IMessage, new() => rows.Count == 0 || rows.ContainsKey(id);

    private static bool IsCard(object key, object _) =>
        Table.Instance.m_SkillCardProp is var rows && (rows.Count == 0 || rows.ContainsKey((int)key));

    private static int Option(int? value, int fallback) => value is > 0 ? value.Value : fallback;

    // Before the tables are read, no count of theirs holds.
    private static int Rows(int count) => count > 0 ? count : List;

    private static FieldDescriptor Field(MessageDescriptor message, int number) => message.FindFieldByNumber(number);
}

/// <summary>
/// Which entries of a list or a map name something that the tables hold: a map's key and value, or a list's element
/// twice. While a table has no rows, as before it is read, every id passes.
/// </summary>
public sealed record KnownIds(string What, Func<object, object, bool> Known)
{
    public bool Admits(object key, object value) => Known(key, value);
}
