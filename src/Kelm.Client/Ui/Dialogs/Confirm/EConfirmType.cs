namespace Kelm.Game;

/// <summary>The buttons of the confirm dialog.</summary>
public enum EConfirmType
{
    ESureAndCancle = 0,
    ESingleSure = 1,
    ENoBtn = 2,
}
