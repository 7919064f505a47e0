/*
 * Builds an item for each login day that has a table row, keeps one day chosen and shows that
 * day's awards and status. InitCumulativeLoginInfo runs on opening: it creates the items, draws
 * them, then requests the next award if one is due. UpdateCumulativeLoginInfo draws again from the
 * claimed count whenever its event arrives. Both end up in ClickLoginDayItem, which also handles
 * the player's clicks. ReleaseCumulativeLoginInfo undoes it all on closing.
 */
namespace Kelm.Game;

// The awards for days logged in. Opening the screen claims those that are due.
public sealed partial class ViewQuest
{
    /// <summary>
    /// Keyed by day, counting from 1. A day without a table row or an item is absent.
    /// </summary>
    private readonly Dictionary<int, CumulativeLoginItem> mCumulativeLoginItemsDic = [];
    /// <summary>
    /// The award cards of the chosen day, replaced at each choice.
    /// </summary>
    private readonly List<ItemBase> mCumulativeLoginAwardsList = [];
    /// <summary>
    /// Writes to textAwardStatus, and runs just while the chosen day is the next one to claim.
    /// </summary>
    private readonly SecondTicker mCountdown = new();

    private static CumulativeLoginSystem? Logins => PlayerSystem.Instance.CumulativeLoginSystem;

    /// <summary>
    /// Null means that the info is missing, which callers must tell apart from 0, no day claimed
    /// yet.
    /// </summary>
    private static int? ClaimedDays()
    {
        var info = Logins?.GetCumulativeLoginInfo();
        return Utils.CheckNull(info, "CumulativeLoginInfo is null") ? null : info.AlreadyGetAwardDays;
    }

    private static void ClickLoginAwardItem(AssetType type, int id, Vector3 worldPoint)
    {
        switch (type)
        {
            case AssetType.Hero:
                AssetDetails.ShowHero(id);
                break;
            // If the lookup in the guard fails, the switch falls to the unguarded case of the same
            // type below, which logs the id.
            case AssetType.SkillCard when Table.Instance.GetSkillCardProp(id) is { } card:
                AssetDetails.ShowCard(id, card.InitLevel);
                break;
            case AssetType.SkillCard:
                SLogger.ErrorFormat("SkillCard is null, skillCardId = {0}", id);
                break;
            case AssetType.SkillCardPieces when Table.Instance.GetSkillCardPiecesProp(id) is { } pieces:
                // Pieces show the card they belong to. Going through the method again reuses the
                // card's lookup and its error log.
                ClickLoginAwardItem(AssetType.SkillCard, pieces.SkillCardId, worldPoint);
                break;
            case AssetType.SkillCardPieces:
                SLogger.ErrorFormat("skillCardPiecesProp is null, skillCardPiecesId = {0}", id);
                break;
            case AssetType.Chest:
                // A chest's details depend on the player's rank grade, so without rank info the
                // click does nothing.
                if (PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo() is { } rank)
                {
                    AssetDetails.ShowChest(id, Table.Instance.GetRankGradeId(rank.CurRankGradeExp), worldPoint);
                }

                break;
            default:
                AssetDetails.ShowTips(type, id, worldPoint);
                break;
        }
    }

    private void InitCumulativeLoginInfo()
    {
        if (Logins is not { } logins)
        {
            return;
        }

        for (var day = 1; day <= logins.MaxCumulativeLogin; day++)
        {
            if (
                Table.Instance.GetCumulativeLoginProp(day) is not { } row
                || CreateItem<CumulativeLoginItem>(ESubItemType.CumulativeLoginItem, mScript.rectCumulativeDaysContent)
                    is not { } item
            )
            {
                // One missing day does not stop the later ones from being built.
                continue;
            }

            item.Init(row, ClickLoginDayItem);
            mCumulativeLoginItemsDic[day] = item;
        }
        // Must follow the loop, since it marks the items just created. It shows the state before
        // the request below; later changes are drawn by the event.
        UpdateCumulativeLoginInfo();

        if (logins.IsHaveAwardCanGet(out var claimedDays))
        {
            // Days are claimed in order, so the next is one past the count: with 2 claimed, day 3
            // is requested.
            logins.GetCumulativeLoginAwardReq(claimedDays + 1);
        }

        // Once every award is claimed the login block moves behind its siblings; until then it
        // leads them.
        if (logins.IsGetAllCumulativeLoginAward())
        {
            mScript.rectCumulativeLoginNode.SetAsLastSibling();
        }
        else
        {
            mScript.rectCumulativeLoginNode.SetAsFirstSibling();
        }
    }

    private void ReleaseCumulativeLoginInfo()
    {
        mCumulativeLoginItemsDic.ReleaseAll();
        mCumulativeLoginAwardsList.ReleaseAll();
        mCountdown.Stop();
    }

    private void UpdateCumulativeLoginInfo()
    {
        if (Logins is not { } logins || ClaimedDays() is not { } claimed)
        {
            return;
        }

        // Chooses the next day to claim, capped at the last: 3 claimed of 7 gives day 4, and 7 of
        // 7 gives day 7, not 8. An update therefore replaces the day the player had chosen.
        ClickLoginDayItem(Math.Min(claimed + 1, logins.MaxCumulativeLogin));
        foreach (var item in mCumulativeLoginItemsDic.Values)
        {
            item.UpdateGetLogo();
        }
    }

    private void ClickLoginDayItem(int day)
    {
        foreach (var (itemDay, item) in mCumulativeLoginItemsDic)
        {
            item.UpdateChooseBg(itemDay == day);
        }

        // The old cards go before the row is looked up, so a day without a row shows no cards of
        // another day.
        mCumulativeLoginAwardsList.ReleaseAll();

        if (Table.Instance.GetCumulativeLoginProp(day) is not { } row)
        {
            SLogger.ErrorFormat("CumulativeLoginProp is null, curChooseDay = {0}", day);
        }
        else if (ClaimedDays() is { } claimed)
        {
            ShowAwardStatus(day, claimed);
            UpdateCumulativeLoginAwards(row);
        }
    }

    private void ShowAwardStatus(int day, int claimed)
    {
        // The ticker writes to the same label, so left running it would overwrite the fixed texts
        // below.
        mCountdown.Stop();
        // With 3 days claimed, days 1 to 3 read as claimed, day 5 and later name the day to reach,
        // and day 4 counts down to the refresh.
        if (day <= claimed)
        {
            mScript.textAwardStatus.Value = LanMgr.Instance.GetText("quest_cumulative_award_already_get");
        }
        else if (day > claimed + 1)
        {
            mScript.textAwardStatus.Value = LanMgr.Instance.Format("quest_cumulative_award_to_get_desc", day);
        }
        else
        {
            QuestItem.CountDownToRefresh(mCountdown, mScript.textAwardStatus);
        }
    }

    private void UpdateCumulativeLoginAwards(CumulativeLoginProp row)
    {
        SetSprite(mScript.imgMainAwardBg, UIUtils.GetQuestPath(row.MainAwardIcon));
        mScript.textMainAwardDesc.Value = row.MainAwardDesc;

        // The main award comes first. Score is left out, as the day's own item shows it, and
        // OfType drops a main award that is null.
        var awards = row
            .OtherAwards.Where(award => award.AssetType != AssetType.QuestScore)
            .Prepend(row.MainAward)
            .OfType<AssetData>();
        mCumulativeLoginAwardsList.AddRange(
            AssetCards.Fill(
                this,
                mScript.rectAwardContent,
                awards.Select(award => (award.AssetType, award.AssetId, award.Count)),
                ClickLoginAwardItem
            )
        );
    }
}
