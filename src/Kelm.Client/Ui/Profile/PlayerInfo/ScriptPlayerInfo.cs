/*
 * Holds the references that ViewPlayerInfo fills and listens to: identity, level, social controls,
 * record, and the places for heroes and cards. The required members must be set when the object is
 * built; the bar lengths at the end have defaults.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewPlayerInfo"/>, and the lengths of its level bar.</summary>
public sealed class ScriptPlayerInfo : ScriptViewBase
{
    public required Button btnClose;
    public required Button btnHead;
    public required Image imageHead;
    public required SceneObject objectHeadReaPoint;
    public required Text textName;
    public required Image imageSex;
    public required Button btnModifNameAndSex;
    public required Text textPlayerId;
    public required Button btnCopyId;

    public required RectTransform rectLvExpBg;
    public required RectTransform rectLvCurrentProgress;
    public required Text textLv;
    public required Button btnLvGift;
    public required Image imageLvGift;
    public required Text textProgressText;

    public required Text textLocation;
    public required Button btnAddFriend;
    public required SceneObject objFriend;
    public required Text textOtherSignature;
    public required InputField inputFieldSignature;
    public required SceneObject objModifSignatureTip;

    public required Text textRankName;
    public required Image imageSeasonRankInfo;
    public required Text textSeasonMvpCount;
    public required Text textHighestRankScore;
    public required Text textTotalGameCount;
    public required Text textHeroCollectProgress;
    public required Text textCardCollectProgress;

    public required RectTransform rectCommonHeroShowContent;
    /// <summary>
    /// One card goes into each position, in list order, so the length of the list caps how many
    /// cards are shown.
    /// </summary>
    public required List<RectTransform> rectArrayStronghestCardPos;
    public required List<RectTransform> rectArrayRecentUseCardPos;

    /// <summary>
    /// ShowLevel picks one pair by whose profile is open: the first length sizes the bar's
    /// background, the second is the fill at a full share.
    /// </summary>
    public float expBgLengthForOther = 422.3f;
    public float expMaxLengthForOther = 415;
    public float expBgLengthForMySelf = 488.6f;
    public float expMaxLengthForMySelf = 483;
    /// <summary>
    /// The fill's length at a share of 0. Half a level on another player's profile gives 42 + (415
    /// - 42) / 2 = 228.5.
    /// </summary>
    public float expStartPos = 42;
}
