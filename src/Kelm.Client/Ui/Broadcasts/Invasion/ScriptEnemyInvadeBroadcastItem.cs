namespace Kelm.Game;

/// <summary>The binding of <see cref="EnemyInvadeBroadcastItem"/>. Durations are in seconds.</summary>
public sealed class ScriptEnemyInvadeBroadcastItem : ScriptBase
{
    public required RectTransform content;
    public required RectTransform rectBg;

    /// <summary>The two places of <see cref="rectFrame"/>: alone or foremost, and behind another invader.</summary>
    public required RectTransform rectSinglePos;
    public required RectTransform rectDoublePos;
    public required RectTransform rectFrame;
    public required Image imgEnemyIcon;
    public required Text textDesc;
    public required Text textSingleTime;
    public float enemyTeamEnterDuration;
    public float enemyTeamExitDuration;
}
