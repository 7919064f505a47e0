/*
 * Turns the player's actions on profile, settings, awards, skill cards, chests, quests, mail and
 * rankings into requests. Each method fills one request of a new body and hands it to Ask, or to
 * Tell for a setting, and returns nothing: an outcome comes later as a message routed by RecvMsg.
 * Arguments are not checked here, so an index or id out of range goes out as given.
 */
namespace Kelm.Game;

public static partial class SendMsg
{
    public static void ChangePlayerPortiart(int portraitId) =>
        Ask(new() { SetPortraitReq = new() { PortraitId = portraitId } });

    /// <summary>Sends only what differs from the player's record.</summary>
    public static void ChangePlayerNameAndGender(string name, int gender)
    {
        // Null when there is no player info. Neither comparison below can then match, and both
        // values are sent in full.
        var role = PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo;
        // An empty nickname and a gender of 0 stand for "unchanged". If the record holds "Kit" and
        // 1, a call with "Kit" and 2 sends "" and 2. The request goes out even when nothing
        // differs, with both fields in that form.
        Ask(
            new()
            {
                EditNicknameReq = new()
                {
                    Nickname = name == role?.Nickname ? "" : name,
                    Gender = gender == role?.Gender ? 0 : gender,
                },
            }
        );
    }

    public static void ChangePlayerSignature(string signature) =>
        Ask(new() { EditSignatureReq = new() { Signature = signature } });

    public static void SetCountryIdReq(int countryId) =>
        Ask(new() { SetCountryIdReq = new() { CountryId = countryId } });

    /// <summary>
    /// The text is sent as typed, with no parsing on the client.
    /// </summary>
    public static void GmCmdReq(string text) => Ask(new() { GmCmdReq = new() { GmCmd = text } });

    /// <summary>
    /// Uses Tell, so changing a setting neither raises the mask nor makes the player wait. The key
    /// is sent together with the flag that tells battle settings from the others.
    /// </summary>
    public static void UpdateSettingReq(bool isBattleSetting, int key, int value) =>
        Tell(
            new()
            {
                UpdateSettingReq = new()
                {
                    IsBattleSetting = isBattleSetting,
                    Key = key,
                    Value = value,
                },
            }
        );

    public static void NoviceGuideEndReq() => Ask(new() { NoviceGuideEndReq = new() });

    public static void GetNoviceAwardReq(int awardId) =>
        Ask(new() { GetNoviceGuideAwardReq = new() { NoviceGuideAwardId = awardId } });

    public static void GetCumulativeLoginAwardReq(int day) =>
        Ask(new() { GetCumulativeLoginAwardReq = new() { Day = day } });

    public static void GetSurveyAwardReq(int awardId) => Ask(new() { GetSurveyAwardReq = new() { AwardId = awardId } });

    public static void GetRankGradeExpAwardReq(int rankGradeExp) =>
        Ask(new() { GetRankGradeExpAwardReq = new() { RankGradeExp = rankGradeExp } });

    public static void UpgradeSkillCardReq(int skillCardId) =>
        Ask(new() { UpgradeSkillCardReq = new() { SkillCardId = skillCardId } });

    /// <summary>
    /// A group is addressed by hero and index together, as in the two methods below; the index
    /// alone does not name one.
    /// </summary>
    public static void EditSkillCardGroupNameReq(int heroId, int groupIdx, string name) =>
        Ask(
            new()
            {
                EditSkillCardGroupNameReq = new()
                {
                    HeroId = heroId,
                    GroupIdx = groupIdx,
                    Name = name,
                },
            }
        );

    /// <summary>
    /// Sends only which group is used. Its cards travel separately, through SetSkillCardGroupReq.
    /// </summary>
    public static void SetUsedSkillCardGroupReq(int heroId, int groupIdx) =>
        Ask(
            new()
            {
                SetUsedSkillCardGroupReq = new() { HeroId = heroId, GroupIdx = groupIdx },
            }
        );

    /// <summary>
    /// The ids are added to the request's own list in the order given, so a lazy sequence is run
    /// during this call.
    /// </summary>
    public static void SetSkillCardGroupReq(int heroId, int groupIdx, IEnumerable<int> cardIds) =>
        Ask(
            new()
            {
                SetSkillCardGroupReq = new()
                {
                    HeroId = heroId,
                    GroupIdx = groupIdx,
                    SkillCardId = { cardIds },
                },
            }
        );

    /// <summary>
    /// The chest is named by its index, not by an item id, here and in the two methods below.
    /// </summary>
    public static void UnlockChestReq(int idx) => Ask(new() { UnlockChestReq = new() { Idx = idx } });

    public static void CurrencySpeedUpChestReq(int idx) => Ask(new() { CurrencySpeedUpChestReq = new() { Idx = idx } });

    public static void OpenChestReq(int idx) => Ask(new() { OpenChestReq = new() { Idx = idx } });

    public static void GetQuestAwardReq(int questId) => Ask(new() { GetQuestAwardReq = new() { QuestId = questId } });

    public static void RefreshQuestReq(int questId) => Ask(new() { RefreshQuestReq = new() { QuestId = questId } });

    /// <summary>
    /// Takes no argument, so the request does not say which chest or score the client has in mind.
    /// </summary>
    public static void GetQuestScoreChestReq() => Ask(new() { GetQuestScoreChestReq = new() });

    public static void ReadMailReq(int mailId) => Ask(new() { ReadMailReq = new() { MailId = mailId } });

    /// <summary>
    /// One request can ask for several mails, all in the same language. The ids are read while the
    /// body is built.
    /// </summary>
    public static void GetGmMailInfoReq(IEnumerable<int> ids, int languageId) =>
        Ask(
            new()
            {
                GetGmMailInfoReq = new() { GmMailId = { ids }, LanguageId = languageId },
            }
        );

    /// <summary>
    /// RecvMsg hands RankSystem the rank type, subtype and list from the answer, but not the extra
    /// id, start or count. A caller that pages through a ranking has to remember those itself.
    /// </summary>
    public static void QueryRankReq(int rankType, int subType, int extraId, int start, int count) =>
        Ask(
            new()
            {
                QueryRankReq = new()
                {
                    RankType = rankType,
                    SubType = subType,
                    RankExtraId = extraId,
                    Start = start,
                    Count = count,
                },
            }
        );

    /// <summary>
    /// From this answer RecvMsg passes on only the rank index, so RankSystem is not told which
    /// ranking, subtype or key it belongs to.
    /// </summary>
    public static void QueryMyRankReq(int rankType, int subType, int extraId, ulong key) =>
        Ask(
            new()
            {
                QueryMyRankReq = new()
                {
                    RankType = rankType,
                    SubType = subType,
                    RankExtraId = extraId,
                    Key = key,
                },
            }
        );
}
