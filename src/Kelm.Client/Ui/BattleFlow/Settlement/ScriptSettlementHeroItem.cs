namespace Kelm.Game;

/// <summary>The binding of <see cref="SettlementHeroItem"/>.</summary>
public sealed class ScriptSettlementHeroItem : ScriptBase
{
    public required Text textPlayerName;
    public required Text textPlayerCrown;
    public required RectTransform rectModelNode;
    public required RectTransform rectMvp;

    /// <summary>The badge of the losing side's best player.</summary>
    public required RectTransform rectSMvp;
    public required Button btnAddFriend;
    public required RectTransform alreadyApplyFriend;
    public required RectTransform battleAgainStateNode;
    public required RectTransform battleAgainStateWaitting;
    public required RectTransform battleAgainStateConfirm;
    public required RectTransform battleAgainStateLeave;
    public Color selfNameColor;

    /// <summary>Where the name stands with a badge, and without one.</summary>
    public Vector2 mvpPos;
    public Vector2 normalPos;
}
