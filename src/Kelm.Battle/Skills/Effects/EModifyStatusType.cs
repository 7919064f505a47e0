namespace Kelm.Battle;

/// <summary>How a run of an effect group relates to a status: not at all, installing it, or undoing it.</summary>
public enum EModifyStatusType
{
    Non,
    Add,
    Sub,
    Update,
}
