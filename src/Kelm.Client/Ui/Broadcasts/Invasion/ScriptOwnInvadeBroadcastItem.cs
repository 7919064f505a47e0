/*
 * Holds the two frames, icon, text and content root of an own-team invasion card, with separate
 * lengths for its entering, staying and leaving.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="OwnInvadeBroadcastItem"/>. Durations are in seconds.</summary>
public sealed class ScriptOwnInvadeBroadcastItem : ScriptBase
{
    public required RectTransform selfFrame;
    public required RectTransform teamerFrame;
    public required Image imgOwnIcon;
    public required Text textOwn;
    public required RectTransform content;
    public float ownTeamEnterDuration;
    public float ownTeamKeepDuration;
    public float ownTeamExitDuration;
}
