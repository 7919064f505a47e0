namespace Kelm.Game;

/// <summary>The controls of a reward's icon.</summary>
public abstract class ScriptAwardIconItem : ScriptBase
{
    public required Image imageIcon;
    public required Button btnClick;
    public required Graphic imageBtn;
}
