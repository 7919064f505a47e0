namespace Kelm.Game;

/// <summary>How far this client is in an online battle. The server's states of the same names have other numbers.</summary>
public enum EBattleState
{
    Non = 0,
    BattleStateLoading = 1,
    BattleStateFight = 2,
    BattleStateSettlement = 3,
}
