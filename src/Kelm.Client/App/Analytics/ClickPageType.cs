namespace Kelm.Game;

/// <summary>The pages that click reports name.</summary>
public enum ClickPageType
{
    MainInterface = 1,
    PrepareBattle = 2,
    Chat = 3,
    Friend = 4,
    TeamInvite = 5,
    PlayerInfo = 6,
    Rank = 7,
    Mail = 8,
    GameIllustrations = 9,
    Questionnaire = 10,
}
