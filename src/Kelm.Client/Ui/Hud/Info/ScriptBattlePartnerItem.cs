/*
 * Holds the widget references of one team-mate's row, without logic of its own; the required ones
 * must be set when the object is created.
 */
namespace Kelm.Game;

/// <summary>A team-mate's portrait, name, level, health and two countdowns.</summary>
public sealed class ScriptBattlePartnerItem : ScriptBase
{
    public required Text textPlayerNickName;
    public required Text textHeroLevel;
    public required Image heroIcon;
    public required Image imgDeadMask;
    public required Text textDeadTime;
    public required Image imgHeroHealth;
    public required RectTransform rectTeamerInvadeTime;
    public required Text textTeamerInvadeTime;
}
