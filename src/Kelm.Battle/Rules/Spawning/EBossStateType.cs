namespace Kelm.Battle;

/// <summary>The state of a creator's latest boss.</summary>
public enum EBossStateType
{
    Non,
    Alive,
    Dead,
}
