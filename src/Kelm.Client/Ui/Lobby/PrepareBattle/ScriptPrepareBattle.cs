/*
 * Holds the references to controls and layout nodes that the parts of ViewPrepareBattle fill,
 * switch and listen to. It has no logic of its own, but two lists carry meaning in their order:
 * the seats follow the slot enum, and the chest slots follow the slot number less one. Reordering
 * either would put items in the wrong place.
 */
namespace Kelm.Game;

/// <summary>The controls of the lobby's battle page.</summary>
public sealed class ScriptPrepareBattle : ScriptViewBase
{
    public required RectTransform rectBg;
    public required RectTransform rectTop;
    public required RectTransform rectBottom;

    public required Image imgPlayerPortrait;
    public required Text textNickName;
    public required Button btnPlayerInfo;
    public required Button btnSocial;
    public required RectTransform rectSocialRedPoint;
    public required Text textSocialRedPointNum;
    /// <summary>
    /// Leads to the questionnaire, and is hidden while no survey exists.
    /// </summary>
    public required Button btnFunction01;
    public required RectTransform rectFunction01RedPoint;
    public required Button btnFunction02;
    /// <summary>
    /// Marks unread mail on the button that opens the lobby's menu.
    /// </summary>
    public required RectTransform rectOtherFunctionRedPoint;

    /// <summary>
    /// Shares its place with btnPrepare, btnCancelPrepare and rectMatching; ShowMatchControl leaves
    /// just one of the four active.
    /// </summary>
    public required Button btnMatch;
    public required RectTransform startMatchRect;
    public required RectTransform rectMatching;
    public required Button btnPrepare;
    public required Button btnCancelPrepare;
    public required Button btnMode;

    public required RectTransform rectTeamNode;

    /// <summary>By <see cref="ETeamerSlot"/>.</summary>
    public required List<RectTransform> teamPlayerNodeList;
    /// <summary>
    /// Active while the team counts fewer than two; btnInviteRight takes over at exactly two.
    /// </summary>
    public required Button btnInviteLeft;
    public required Button btnInviteRight;
    public required Button btnLeaveTeam;
    public required RectTransform rectTeamEffectLeftNode;
    public required RectTransform rectTeamEffectRightNode;

    /// <summary>Stands in for the seats and entries while the player is not signed in.</summary>
    public required RectTransform rectPractice;
    public required RectTransform rectPracticeModelNode;

    public required Button btnRankGrade;
    public required Image imageRankGrade;
    public required Text textCurRankGradeExp;
    public required Slider sliderRankExp;
    public required RectTransform rectNextTarget;
    /// <summary>
    /// Shown while no rank reward waits; objLight replaces it from the first one on.
    /// </summary>
    public required SceneObject objNormal;
    public required SceneObject objLight;
    public required RectTransform objRed;
    public required Text textRedNum;

    public required RectTransform rectChests;
    /// <summary>
    /// Slot n sits at index n - 1, and a slot number beyond the list gets no item.
    /// </summary>
    public required List<RectTransform> rectChestSlotList;

    public required Button btnActiveBox;
    public required RectTransform rectQuestInner;
    /// <summary>
    /// Shown only in the quest states that have a chest icon to fill.
    /// </summary>
    public required RectTransform rectQuestProcess;
    public required Image imgScoreChestProgress;
    public required RectTransform rectCumulativeLoginAward;
    public required RectTransform rectScoreChestCanGetAward;
    public required Image imgScoreChestCanGetAwardIcon;
    public required RectTransform rectQuestCanGetAward;
    public required RectTransform rectNewQuest;
    public required Image imgNewQuestIcon;
    public required RectTransform rectNormal;
    public required Image imgNormalIcon;
    public required RectTransform questTips;
}
