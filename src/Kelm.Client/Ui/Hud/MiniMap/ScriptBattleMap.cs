/*
 * Holds the scene references that ViewBattleMap fills, moves and sorts. Left and right name panels
 * on the screen, not halves of the world, since the world's halves swap panels with the player's
 * team. A marker is bound to the matching layer of both panels, and its position then decides
 * which of the two it lies in.
 */
namespace Kelm.Game;

/// <summary>The mini-map's two panels, with a layer in each for every kind of marker.</summary>
public sealed class ScriptBattleMap : ScriptViewBase
{
    public required RectTransform mainRect;
    public required RectTransform dragCameraRect;
    /// <summary>
    /// The frame for the camera's view. Its size also enters the calculation that turns a drag into
    /// a camera position.
    /// </summary>
    public required RectTransform viewRect;
    public required RectTransform selectBlueRect;
    public required RectTransform selectRedRect;
    /// <summary>
    /// Reparented to the effect layer of whichever panel the own hero is in.
    /// </summary>
    public required RectTransform curAreaMarkRect;

    public required RectTransform leftRect;
    public required Image leftBg;
    public required RawImage leftFog;
    public required RectTransform leftContentRect;
    public required RectTransform leftEffectRect;
    public required RectTransform leftBaseRect;
    public required RectTransform leftMonsterRect;
    public required RectTransform leftSelfHeroRect;
    public required RectTransform leftTeamerHeroRect;
    public required RectTransform leftEnemyHeroRect;

    public required RectTransform rightRect;
    public required Image rightBg;
    public required RawImage rightFog;
    public required RectTransform rightContentRect;
    public required RectTransform rightEffectRect;
    public required RectTransform rightBaseRect;
    public required RectTransform rightMonsterRect;
    public required RectTransform rightSelfHeroRect;
    public required RectTransform rightTeamerHeroRect;
    public required RectTransform rightEnemyHeroRect;
}
