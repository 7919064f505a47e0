namespace Kelm.Game;

/// <summary>The controls that every row about a player has.</summary>
public abstract class ScriptPlayerItem : ScriptBase
{
    public required Image imgIcon;
    public required Text textNickname;
    public required Text textScore;
}
