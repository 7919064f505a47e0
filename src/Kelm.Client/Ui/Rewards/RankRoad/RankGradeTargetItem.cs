/*
 * Shows one reward of the rank road and handles its clicks. Init picks the asset and builds its
 * picture, but leaves the state alone; ViewRankGrade calls UpdateItemState after that, and again
 * whenever the player's rank data changes. Both the display and the click take the state from
 * StateOf, which reads the player's RankGradeSystem afresh, so no state is stored here. The reward
 * is identified throughout by the points it needs, mRankExp.
 */
namespace Kelm.Game;

/// <summary>A reward on the rank road. A click claims it once it is reached, and otherwise explains it.</summary>
public sealed class RankGradeTargetItem : ItemBase<ScriptRankGradeTargetItem>
{
    private const float ClaimedScale = 0.8f;

    private int mRankExp;
    private AssetData? mAssetData;
    private ItemBase? mCard;
    private UIEffect? mAwardEffect;

    private static RankGradeSystem? Road => PlayerSystem.Instance.RankGradeSystem;

    /// <summary>
    /// Worked out from mRankExp on each read, so Init sets that field before it builds a chest,
    /// whose name and contents depend on the grade.
    /// </summary>
    private int RankGradeId => Table.Instance.GetRankGradeId(mRankExp);

    /// <summary>
    /// Claimed is tested first, because a claimed reward also passes the points test. With best
    /// points of 500, an unclaimed reward at 400 or 500 is CanAward and one at 600 is CannotAward.
    /// Without rank data both comparisons fail and the result is CannotAward.
    /// </summary>
    public static EAwardState StateOf(int rankExp) =>
        Road?.IsRankAwardAlreadyAward(rankExp) == true ? EAwardState.AlreadyAward
        : Road?.RankGradeInfo()?.MaxRankGradeExp >= rankExp ? EAwardState.CanAward
        : EAwardState.CannotAward;

    public void Init(RankExpProp reward)
    {
        mRankExp = reward.RankExp;
        // A ChestId other than 0 wins over the Award list and becomes a single chest; otherwise
        // only the list's first entry is shown, and an empty list leaves null.
        mAssetData =
            reward.ChestId == 0
                ? reward.Award.FirstOrDefault()
                : new()
                {
                    AssetType = AssetType.Chest,
                    AssetId = reward.ChestId,
                    Count = 1,
                };
        // Cleared first, since InitAwardItem writes a name or a count for some asset types only.
        mScript.textName.Value = mScript.textNum.Value = "";
        if (!Utils.CheckNull(mAssetData, "RankGradeAward is invalid, plz check table."))
        {
            mCard = InitAwardItem(mAssetData);
        }
    }

    public void UpdateItemState()
    {
        var state = StateOf(mRankExp);
        UIUtils.SetActive(mScript.goNoAward, state == EAwardState.CannotAward);
        UIUtils.SetActive(mScript.goCanGetAward, state == EAwardState.CanAward);
        UIUtils.SetActive(mScript.goAlreadyAward, state == EAwardState.AlreadyAward);
        UIUtils.SetActive(mScript.goNextTarget, mRankExp == Road?.GetNextTargetExp());
        mScript.rectAward.LocalScale = Vector3.One * (state == EAwardState.AlreadyAward ? ClaimedScale : 1);
        mScript.textName.Color = state == EAwardState.CanAward ? mScript.colorTextName2 : mScript.colorTextName1;

        // The effect is made the first time the reward can be claimed and kept until release, so
        // repeated updates do not stack further effects.
        if (state != EAwardState.CanAward || mAwardEffect is not null)
        {
            return;
        }

        mAwardEffect = GetUIEffect(EUIEffectType.RankGradeAwardEffect);
        mAwardEffect?.AttachTo(mScript.rectAwardEffect);
    }

    protected override void OnBind()
    {
        Listen(mScript.btnItem1, OnClickBtnItem);
        Listen(mScript.btnItem2, OnClickBtnItem);
        Listen(mScript.btnItem3, OnClickBtnItem);
    }

    protected override void OnRelease()
    {
        mCard?.Release();
        mAwardEffect?.Release();
    }

    private ItemBase? InitAwardItem(AssetData award)
    {
        var (type, id) = (award.AssetType, award.AssetId);
        if (type is AssetType.Currency or AssetType.SkillCardPieces)
        {
            mScript.textNum.Value = $"x{award.Count}";
        }

        switch (type)
        {
            case AssetType.Chest:
                ShowChestName(id);
                var chest = new BoxAwardItem();
                // The picture gets the same click handler as the three buttons, so a click on
                // either does the same.
                chest.Init(mViewBase, mScript.rectAward, id, RankGradeId, _ => OnClickBtnItem());
                return chest;
            case AssetType.Currency:
                var currency = new CurrencyAwardItem();
                currency.Init(mViewBase, mScript.rectAward, id, _ => OnClickBtnItem());
                return currency;
            case AssetType.Hero or AssetType.SkillCardPieces:
                if (type == AssetType.Hero)
                {
                    mScript.textName.Value = UIUtils.GetAssetName(type, id);
                }

                return AssetCards.Fill(mViewBase, mScript.rectAward, type, id, 0, (_, _, _) => OnClickBtnItem());
            default:
                SLogger.ErrorFormat("not support AssetType, assetType:{0}", type);
                return null;
        }
    }

    private void ShowChestName(int chestId)
    {
        if (Table.Instance.GetChestRankGradeProp(chestId, RankGradeId) is { } chest)
        {
            mScript.textName.Value = LanMgr.Instance.GetText(chest.Name);
        }
        else
        {
            SLogger.ErrorFormat("chestRankGradeProp == null, chestId:{0}, rankGradeId:{1}", chestId, RankGradeId);
        }
    }

    private void OnClickBtnItem()
    {
        var state = StateOf(mRankExp);
        if (state == EAwardState.CanAward)
        {
            // Only sends the request; the look changes when ViewRankGrade next calls
            // UpdateItemState.
            Road?.GetRankGradeExpAwardReq(mRankExp);
            return;
        }
        // A claimed reward is just explained, while one out of reach also gets a tip with the
        // points it needs.
        if (mAssetData is not null)
        {
            Explain(mAssetData.AssetType, mAssetData.AssetId);
        }

        if (state == EAwardState.CannotAward)
        {
            UIUtils.CreateCommonTips(LanMgr.Instance.Format("rank_grade_target_not_award", $"{mRankExp}\n"));
        }
    }

    private void Explain(AssetType type, int id)
    {
        switch (type)
        {
            case AssetType.Chest:
                AssetDetails.ShowChest(id, RankGradeId, mScript.Rect.Position);
                break;
            case AssetType.Hero:
                AssetDetails.ShowHero(id);
                break;
            case AssetType.Currency:
                AssetDetails.ShowTips(type, id, mScript.Rect.Position);
                break;
            case AssetType.SkillCardPieces:
                // Pieces are explained by the card they belong to; without a table row the pieces'
                // own id is used as the card id.
                AssetDetails.ShowCardAtMaxLevel(Table.Instance.GetSkillCardPiecesProp(id)?.SkillCardId ?? id);
                break;
            default:
                SLogger.ErrorFormat("not support OnPress AssetTips, AssetType:{0}, AssetId:{1}", type, id);
                break;
        }
    }
}
