namespace Kelm.Game;

/// <summary>The movable elements of the battle screens. The numbers are the keys of stored layouts.</summary>
public enum EBattleLayoutElementType
{
    MiniMap = 0,
    RectInvade = 1,
    RectSkillStrengthen = 2,
    RectChat = 3,
    RectTime = 4,
    RectScore = 5,
    RectPartnerInfo = 6,
    RectInvadeInfo = 8,
    RectSetting = 9,
    RectFocus = 10,
    HeroSeat1 = 11,
    HeroSeat2 = 12,
    HeroSeat3 = 13,
    MoveJoyStickArea = 14,
    DefaultJoyStick = 15,
    RectChatSubView = 16,
    CancelSkillLeft = 17,
    CancelSkillRight = 18,
    RectAttackDefault = 19,
    RectAttackNPC = 20,
    RectAttackHero = 21,
    RectBattleTV = 22,
}
