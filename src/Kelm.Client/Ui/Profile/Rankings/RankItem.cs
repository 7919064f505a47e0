/*
 * Shows one leaderboard entry, either as a row in a RankList or as the player's own row at the
 * bottom of ViewRank. UpdateRankInfo fills in the player and UpdateBgShow picks the look, and both
 * can be called again on the same item. A click on the detail button queries the player by the
 * stored key and opens the profile from the answer.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A player's place, name and score in a leaderboard.</summary>
public sealed class RankItem : ItemBase<ScriptRankItem>
{
    /// <summary>The score of a card that the player lacks.</summary>
    public const int NotOwned = -1;

    private const int RankItemMaxScore = 999999;

    // The most digits that the place's box holds.
    private const int MostPlaceShown = 9999;

    /// <summary>
    /// Read at the moment of the click, so a row that was refilled opens its latest player.
    /// </summary>
    private ulong mKey;

    public void UpdateRankInfo(RankInfo info)
    {
        var (place, score) = (info.rankListInfo.RankIndex, info.rankListInfo.Score);
        mKey = info.rankListInfo.Key;
        UIUtils.SetActive(mScript.rectOwned, score != NotOwned);
        UIUtils.SetActive(mScript.rectNotOwned, score == NotOwned);
        mScript.textScore.Value = Amounts.Of(score, RankItemMaxScore);

        UIUtils.SetActive(mScript.imgRankIndexFirst, place == 1);
        UIUtils.SetActive(mScript.imgRankIndexSecond, place == 2);
        UIUtils.SetActive(mScript.imgRankIndexThird, place == 3);
        // Places 1 to 3 have images of their own. Other values, including those below 1 for an
        // unranked player, go to the text.
        UIUtils.SetActive(mScript.textRankIndex, place is < 1 or > 3);
        mScript.textRankIndex.Value = Amounts.Place(place, MostPlaceShown);

        var role = info.briefInfo.PlayerInfo?.RoleInfo;
        mScript.textNickname.Value = role?.Nickname;
        SetSprite(mScript.imgPortrait, UIUtils.GetPortraitPath(role?.PortraitId ?? 0));
    }

    /// <param name="isSelfBtm">The player's own row below the list, which has no button of its own.</param>
    public void UpdateBgShow(bool isSelfBtm, bool isSelf, bool isBlue)
    {
        // Exactly one of the four backgrounds is lit: the bottom row takes precedence, then the
        // own row, then blue or grey.
        var isOther = !isSelfBtm && !isSelf;
        UIUtils.SetActive(mScript.btnDetail, !isSelfBtm);
        UIUtils.SetActive(mScript.rectBtmSelfBg, isSelfBtm);
        UIUtils.SetActive(mScript.rectSelfBg, isSelf && !isSelfBtm);
        UIUtils.SetActive(mScript.rectBlueBg, isOther && isBlue);
        UIUtils.SetActive(mScript.rectGreyBg, isOther && !isBlue);
    }

    protected override void OnBind() =>
        Listen(mScript.btnDetail, () =>
            QueryBriefInfoSystem.Instance.Query([mKey], QueryBriefType.Details, OpenProfile)
        );

    private static void OpenProfile(List<BriefInfo> answers, int[] _)
    {
        // Matches when the first answer has a PlayerInfo; an empty list or a missing profile goes
        // to the log.
        if (answers is [{ PlayerInfo: { } player }, ..])
        {
            EventMgr.Instance.Dispatch(EEventType.CreatePlayerInfo, player);
        }
        else
        {
            SLogger.Info("The ranked player has no profile.");
        }
    }
}
