namespace Kelm.Game;

/// <summary>The colour of an ink on the screen.</summary>
public enum EScreenEffectType
{
    Non = 0,
    ScreenEffectBlack = 1,
    ScreenEffectYellow = 2,
    ScreenEffectBlue = 3,
    ScreenEffectPink = 4,
}
