namespace Kelm.Game;

/// <summary>The controls of a teammate's seat.</summary>
public sealed class ScriptShowTeamerItem : ScriptSeatItem
{
    public required Text textNickName;
    public required RectTransform rectSecondMenuNode;

    /// <summary>A press that moves less than this is a tap.</summary>
    public float clickMinDistance;
}
