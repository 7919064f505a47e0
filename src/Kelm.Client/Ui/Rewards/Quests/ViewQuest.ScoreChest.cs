/*
 * Draws the chest that quest score fills and handles its two buttons. TryGetScoreChest joins the
 * player's chest info from QuestSystem with the table row it points to; drawing and the details
 * click both start there and give up if either is missing. Claiming only sends a request, and the
 * chest is drawn again when an UpdateScoreChestInfo event arrives.
 */
using System.Diagnostics.CodeAnalysis;
using ProtoComm;

namespace Kelm.Game;

public sealed partial class ViewQuest
{
    private const float ScoreBarWidth = 612;

    /// <summary>
    /// On true both values are set. On false info may still be set, when it is just the row that is
    /// missing.
    /// </summary>
    private static bool TryGetScoreChest(
        [NotNullWhen(true)] out QuestScoreChestInfo? info,
        [NotNullWhen(true)] out QuestScoreChestProp? row
    )
    {
        (info, row) = (Quests?.GetScoreChestInfo(), null);
        if (Utils.CheckNull(info, "ScoreChestInfo is null"))
        {
            return false;
        }

        row = Table.Instance.GetQuestScoreChestProp(info.QuestScoreChestId, info.QuestScoreChestGroupId);
        if (row is null)
        {
            SLogger.ErrorFormat(
                "QuestScoreChestProp is null, QuestScoreChestId = {0}, QuestScoreChestGroupId = {1}",
                info.QuestScoreChestId,
                info.QuestScoreChestGroupId
            );
        }

        return row is not null;
    }

    private static void OnClickBtnGetScoreChestAward()
    {
        // The state is asked for again at the click and not taken from what was last drawn. A
        // missing system ends in the error log too.
        if (Quests is { } quests && quests.IsScoreChestCanGetAward())
        {
            quests.GetQuestScoreChestReq();
        }
        else
        {
            SLogger.Error("ScoreChest status is invaild.");
        }
    }

    private void OnClickBtnScoreChestIcon()
    {
        if (TryGetScoreChest(out var info, out var row))
        {
            // The grade comes from the chest info, so the details match the grade that
            // UpdateScoreChestInfo draws.
            AssetDetails.ShowChest(row.ChestId, info.RankGradeId, mScript.imgScoreChestIcon.Transform.Position);
        }
    }

    private void UpdateScoreChestInfo()
    {
        if (!TryGetScoreChest(out var info, out var row))
        {
            return;
        }

        SLogger.InfoFormat(
            "Current QuestScoreChestInfo: ScoreChestId = {0}, ScoreChestGroupId = {1}, AlreadyRankdomChestGroupIds = {2}， AlreadyGetChestIds = {3}",
            info.QuestScoreChestId,
            info.QuestScoreChestGroupId,
            info.AlreadyRandomChestGroupId,
            info.AlreadyGetChestId
        );
        // The chest's name and icon vary with the grade, hence the double key. The lookups come
        // before any control is written, so a missing row leaves the previous drawing whole
        // instead of half changed.
        if (Table.Instance.GetChestRankGradeProp(row.ChestId, info.RankGradeId) is not { } chest)
        {
            SLogger.ErrorFormat(
                "ChestRankGradeProp is null, chestId = {0}, rankGradeId = {1}",
                row.ChestId,
                info.RankGradeId
            );
            return;
        }
        if (Table.Instance.GetRankGradeProp(info.RankGradeId) is not { } grade)
        {
            SLogger.ErrorFormat("RankGradeProp is null, rankGradeId = {0}", info.RankGradeId);
            return;
        }

        mScript.textScoreChestGradeName.Value = LanMgr.Instance.GetText(grade.NameTextId);
        mScript.textScoreChestName.Value = LanMgr.Instance.GetText(chest.Name);
        ProgressBar.Show(
            mScript.rectScoreChestProcess,
            ScoreBarWidth,
            mScript.textScoreChestProcess,
            info.QuestScore,
            row.NeedScore
        );

        // Whether the chest can be claimed is the system's answer; the score and the need drawn
        // above do not decide it.
        var isFull = Quests?.IsScoreChestCanGetAward() == true;
        UIUtils.SetActive(mScript.rectScoreChestNormalBg, !isFull);
        UIUtils.SetActive(mScript.rectScoreChestAwardBg, isFull);
        // For an icon named "a", a claimable chest puts a_open.png on the open image, and
        // otherwise a.png goes on the normal one.
        SetSprite(
            isFull ? mScript.imgOpenScoreChestIcon : mScript.imgScoreChestIcon,
            $"/res/ui/icon/chest/{chest.Icon}{(isFull ? "_open" : "")}.png"
        );
    }
}
