/*
 * Holds the controls that ViewMainInterface drives: the page strip, the tabs, their points, the
 * matching strip and the top bar. ShowTag walks rectTags and uses the same index in the icon,
 * background, line and name lists, so each of those needs at least as many entries as rectTags.
 */
namespace Kelm.Game;

/// <summary>The controls of the lobby's shell. Its lists are in the order of <see cref="EMainInterfaceTag"/>.</summary>
public sealed class ScriptMainInterface : ScriptViewBase
{
    public required RectTransform rectWnd;
    public required SceneObject rectCanvasHigh;

    public required RectTransform rectScrollView;
    public required ScrollRect scrollRect;
    public required ScrollTurnPage scrollCtrlRect;
    public required RectTransform rectTagViewNode;
    /// <summary>
    /// Paired with the table of pages, where the shorter side ends the pairing: a page without a
    /// slot here is not created.
    /// </summary>
    public required List<RectTransform> rectPages;

    /// <summary>
    /// The count sets the even tab width. At a width of 1000, five tabs have an even 200: the
    /// current one takes 280 and the others 180.
    /// </summary>
    public required List<RectTransform> rectTags;
    public required List<RectTransform> imgTagsIcon;
    public required List<SceneObject> objTagsBg;
    public required List<SceneObject> objTagsLine;
    public required List<SceneObject> objTagsName;
    public required Toggle toggleShop;
    public required Toggle toggleHero;
    public required Toggle toggleBattle;
    public required Toggle toggleChat;
    public required Toggle toggleLeague;
    /// <summary>
    /// The height to which the current tab's icon is moved; the icons of the other tabs go back to
    /// 0.
    /// </summary>
    public int NameSelectPosY;

    public required RectTransform chatBluePoint;
    public required RectTransform chatGreenPoint;
    public required RectTransform battleRedPoint;
    public required Text textRedPoint;
    public required RectTransform battleGreenPoint;
    public required Text textGreenPoint;

    public required RectTransform rectMatchState;
    public required Text textMatchLineNum;
    public required Button btnCancelMatch;

    /// <summary>The colour of the number of players found, as rich text writes it.</summary>
    public string textMatcherCount = "";

    public required SceneObject rectTitle;
    public required AlphaGroup titleCanvasGroup;
    public required Text textLevel;
    public required Text textExp;
    public required Slider sliderExp;
    public required Button btnGold;
    public required Text textGoldNum;
    public required Text textGoldDesc;
    public required RectTransform rectGoldDesc;
    public required Button btnDiamond;
    public required Text textDiamondNum;
    public required Text textDiamondDesc;
    public required RectTransform rectDiamondDesc;
    public required Button btnMask;
}
