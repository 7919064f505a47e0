namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewTeambaseHealthyBroadcast"/>.</summary>
public sealed class ScriptTeambaseHealthyBroadcast : ScriptViewBase
{
    public required RectTransform wnd;
    public required Text textOwnScore;
    public required Text textEnemyScore;
    public float maxScaleValue;

    /// <summary>Seconds of a whole pulse.</summary>
    public float aniDuration;
    public Color WarningScoreColor;
    public Color ScoreColor;
}
