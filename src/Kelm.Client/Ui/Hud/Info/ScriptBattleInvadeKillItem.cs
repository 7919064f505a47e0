namespace Kelm.Game;

/// <summary>A kill mark, unlit and lit.</summary>
public sealed class ScriptBattleInvadeKillItem : ScriptBase
{
    public required Image imgGrey;
    public required Image imgLight;

    /// <summary>Of the pulse, in seconds.</summary>
    public float duration;
}
