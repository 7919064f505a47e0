namespace Kelm.Game;

/// <summary>Whose card the detail screen shows.</summary>
public enum SkillCardDetailType
{
    /// <summary>The player's own, which can be used and upgraded.</summary>
    Self = 0,

    /// <summary>A record that comes with the event, only to be looked at.</summary>
    Other = 1,
}
