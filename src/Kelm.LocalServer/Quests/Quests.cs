/*
 * Keeps a player's quests in QuestInfoMap and the current score chest beside them, both in the
 * player's record. A quest is given as Running, becomes Finished through QuestProgress, and turns
 * to Award when claimed; it then holds its slot until Refresh replaces it on a new day. Refresh
 * also fills empty slots and offers a first score chest. Each request handler makes its checks
 * before it changes the record.
 */
namespace Kelm.LocalServer;

/// <summary>The daily quests and the chest that their scores fill.</summary>
internal sealed class Quests(ServerContext context, Rewards rewards) : IFeature
{
    private const int DefaultQuestCount = 3;

    public void Register(RequestRouter requests)
    {
        requests.On<GetQuestAwardReq>(Claim);
        requests.On<RefreshQuestReq>(Swap);
        requests.On<GetQuestScoreChestReq>((player, _) => OpenScoreChest(player));
    }

    public void Refresh(Player player)
    {
        var state = player.Record.QuestSystemInfo;
        if (context.IsNewDaySince(state.LastRefreshQuestTime))
        {
            state.LastRefreshQuestTime = context.Now;
            state.RefreshQuestCount = 0;
            foreach (
                var done in state
                    .QuestInfoMap.Values.Where(quest => quest.QuestStatus == (int)QuestStatusType.Award)
                    .ToList()
            )
            {
                // Drawn while the claimed quest is still in the map, so that DrawQuest cannot
                // return it; it comes back just when nothing else is open. The list copied above
                // lets the map change during the loop.
                var next = DrawQuest(player) ?? done.QuestId;
                state.QuestInfoMap.Remove(done.QuestId);
                Give(player, next);
            }
        }

        var wanted = context.Tables.GetQuestOption(QuestOptionType.QuestCount)?.Value ?? DefaultQuestCount;
        // Ends because DrawQuest returns only quests that Give can add, so each round raises the
        // count, until nothing is left to draw. Quests beyond the wanted number stay.
        while (state.QuestInfoMap.Count < wanted && DrawQuest(player) is { } id)
        {
            Give(player, id);
        }

        // Null for a player without chest progress, and also when the stored chest has no row in
        // the tables.
        if (ScoreChestRow(player) is null)
        {
            OfferScoreChest(player, after: null);
        }
    }

    private RetErrorCode Claim(Player player, GetQuestAwardReq request)
    {
        var state = player.Record.QuestSystemInfo;
        if (!state.QuestInfoMap.TryGetValue(request.QuestId, out var quest))
        {
            return RetQuestIdInvalid;
        }

        if (quest.QuestStatus != (int)QuestStatusType.Finished)
        {
            return RetQuestStatusError;
        }

        // Looked up before the status changes, so a missing row throws with the quest still
        // claimable.
        var row = context.Tables.GetQuestProp(quest.QuestId) ?? throw new MissingRowException("quest", quest.QuestId);
        quest.QuestStatus = (int)QuestStatusType.Award;
        Retire(state, row);
        rewards.Grant(player, AssetRef.QuestAward, row.Asset);
        return RetOk;
    }

    private RetErrorCode Swap(Player player, RefreshQuestReq request)
    {
        var state = player.Record.QuestSystemInfo;
        if (!state.QuestInfoMap.TryGetValue(request.QuestId, out var quest))
        {
            return RetQuestIdInvalid;
        }

        if (quest.QuestStatus != (int)QuestStatusType.Running)
        {
            return RetQuestStatusError;
        }

        // Without the option in the tables the limit is 0, and each swap is refused.
        if (state.RefreshQuestCount >= (context.Tables.GetQuestOption(QuestOptionType.RefreshMaxCount)?.Value ?? 0))
        {
            return RetQuestRefreshCountFull;
        }

        // The quest being swapped is still in the map, which keeps it from being drawn as its own
        // successor.
        if (DrawQuest(player) is not { } next)
        {
            return RetGetDataNotExist;
        }

        state.QuestInfoMap.Remove(quest.QuestId);
        state.RefreshQuestCount++;
        Retire(state, context.Tables.GetQuestProp(quest.QuestId));
        Give(player, next);
        return RetOk;
    }

    private RetErrorCode OpenScoreChest(Player player)
    {
        var progress = player.Record.QuestSystemInfo.QuestScoreChestInfo;
        // Without any progress ScoreChestRow is null, and the score is not read.
        if (ScoreChestRow(player) is not { } row || progress.QuestScore < row.NeedScore)
        {
            return RetQuestScoreNotEnough;
        }

        // Just the price is taken, so a surplus counts toward the next chest: 120 points against a
        // need of 100 leave 20.
        progress.QuestScore -= row.NeedScore;
        // Must come before the next offer, which overwrites the rank grade stored when this chest
        // was offered.
        rewards.OpenChest(player, row.ChestId, progress.RankGradeId);
        OfferScoreChest(player, after: row);
        return RetOk;
    }

    private static bool IsForBeginners(QuestProp row) => row.ChestGroup == (int)QuestGroupType.Novice;

    /// <summary>
    /// A beginners' quest that was claimed or swapped away is remembered here, and DrawQuest passes
    /// over it from then on. Other quests can return.
    /// </summary>
    private static void Retire(QuestSystemInfo state, QuestProp? row)
    {
        if (row is not null && IsForBeginners(row) && !state.FinishedNoviceQuestId.Contains(row.ChestId))
        {
            state.FinishedNoviceQuestId.Add(row.ChestId);
        }
    }

    /// <summary>The next beginners' quest, else any other that the player does not hold and is able to do.</summary>
    private int? DrawQuest(Player player)
    {
        var state = player.Record.QuestSystemInfo;
        var open = context
            .Tables.m_QuestProp.Values.Where(row =>
                !state.QuestInfoMap.ContainsKey(row.ChestId)
                && !state.FinishedNoviceQuestId.Contains(row.ChestId)
                && context.Content.Quests.TryGetValue(row.ChestId, out var condition)
                && IsWithinReach(player, condition)
            )
            .ToList();
        return open.Count == 0 ? null : (open.Find(IsForBeginners) ?? context.Pick(open)).ChestId;
    }

    /// <summary>
    /// A parameter of 0 asks for no particular hero or card. Otherwise the player must own the one
    /// named, or the quest could not advance.
    /// </summary>
    private static bool IsWithinReach(Player player, QuestCondition condition) =>
        condition.Param == 0
        || QuestProgress.SubjectOf(condition.Type) switch
        {
            QuestConditionParamType.Hero => player.Collection.HeroInfoMap.ContainsKey(condition.Param),
            QuestConditionParamType.SkillCard => player.Collection.SkillCardInfoMap.ContainsKey(condition.Param),
            _ => true,
        };

    private void Give(Player player, int questId)
    {
        // Quests from DrawQuest have a condition; a claimed quest that Refresh gives again may no
        // longer have one, and its slot then stays free to be filled.
        if (!context.Content.Quests.TryGetValue(questId, out var condition))
        {
            return;
        }

        // The goal is at least 1, because Advance finishes a quest whose value equals its goal,
        // and a goal of 0 would be met without any gain.
        player.Record.QuestSystemInfo.QuestInfoMap[questId] = new QuestInfo
        {
            QuestId = questId,
            QuestStatus = (int)QuestStatusType.Running,
            Timestamp = context.Now,
            QuestConditionInfo = new QuestConditionInfo
            {
                Type = (int)condition.Type,
                Param = condition.Param,
                ParamCalcType = (int)condition.CalcType,
                CompletionValue = Math.Max(1, condition.CompletionValue),
            },
        };
    }

    private QuestScoreChestProp? ScoreChestRow(Player player) =>
        player.Record.QuestSystemInfo.QuestScoreChestInfo is { } progress
            ? context.Tables.GetQuestScoreChestProp(progress.QuestScoreChestId, progress.QuestScoreChestGroupId)
            : null;

    /// <summary>The score chests come in table order, round and round.</summary>
    private void OfferScoreChest(Player player, QuestScoreChestProp? after)
    {
        var rows = context.Tables.m_QuestScoreChestProp.Rows.ToList();
        if (rows.Count == 0)
        {
            return;
        }

        // FindIndex gives -1 for no previous chest, which leads to row 0. After the last of four
        // rows, (3 + 1) % 4 leads to row 0 again.
        var row = rows[(rows.FindIndex(row => row.Equals(after)) + 1) % rows.Count];
        var progress = player.Record.QuestSystemInfo.QuestScoreChestInfo ??= new();
        progress.QuestScoreChestId = row.ScoreChestId;
        progress.QuestScoreChestGroupId = row.ChestGroupId;
        progress.RankGradeId = player.Rank.MaxRankGradeId;
    }
}
