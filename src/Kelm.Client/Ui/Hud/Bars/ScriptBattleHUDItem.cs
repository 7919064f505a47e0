namespace Kelm.Game;

/// <summary>What every head-up template has. A template leaves out the optional parts that it does not show.</summary>
public class ScriptBattleHUDItem : ScriptBase
{
    public required RectTransform content;
    public required Text debugInfo;
    public BattleHUDSlider? imageShield;
    public Text? healthText;
}
