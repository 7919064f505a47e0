/*
 * Fills a caller's record in place with the starting state of a role, taking default portraits and
 * a chat language from the tables. It replaces whole sub-records, so running it on a role that has
 * progress would wipe that progress; AccountInfo is left alone.
 */
namespace Kelm.LocalServer;

/// <summary>Lays out the record of a role that owns nothing yet.</summary>
internal static class NewRecord
{
    /// <summary>Every sub-record is present, since the client skips its work without them.</summary>
    public static void Fill(PlayerInfo record, string nickname, Table tables)
    {
        // Made into a list because it is used twice: its first id becomes the worn portrait, and
        // all its ids are unlocked below.
        var portraits = tables
            .m_RolePortraitProp.Values.Where(row => row.IsDefault)
            .Select(row => row.PortraitId)
            .ToList();
        // A non-null RoleInfo is what turns Player.HasRole true.
        record.RoleInfo = new RoleInfo
        {
            Nickname = nickname,
            RoleLevel = 1,
            PortraitId = portraits.FirstOrDefault(),
            ChatLanguageId = tables.m_ChatLanguageProp.Keys.FirstOrDefault(),
            CumulativeLoginInfo = new(),
        };
        record.FightDataInfo = new FightDataInfo
        {
            RankGradeInfo = new RankGradeInfo { CurRankGradeId = 1, MaxRankGradeId = 1 },
            FightMode = (int)FightMode.Normal,
            BattleInfo = new(),
        };
        record.FightRecordInfo = new();
        record.HeroSystemInfo = new();
        record.SpecSystemInfo = new();
        record.CurrencySystemInfo = new();
        record.PortraitSystemInfo = new();
        record.SocialSystemInfo = new();
        record.TeamSystemInfo = new();
        record.ChestSystemInfo = new() { TimeChestInfo = new() };
        record.SettingSystemInfo = new();
        record.MailSystemInfo = new();
        record.QuestSystemInfo = new();
        record.MiscDataSystemInfo = new();
        // Runs after PortraitSystemInfo is assigned, or the entries would be lost with the
        // replaced object.
        foreach (var id in portraits)
        {
            // Assigning by key lets a repeated id overwrite its entry, where Add would throw.
            record.PortraitSystemInfo.PortraitInfoMap[id] = new PortraitInfo { PortraitId = id };
        }
    }
}
