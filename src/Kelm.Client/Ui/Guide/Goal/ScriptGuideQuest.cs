/*
 * Holds the goal panel's title, content, in-and-out animator and the mount for its grow effect.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideQuest"/>.</summary>
public sealed class ScriptGuideQuest : ScriptViewBase
{
    public required Text textQuestContent;
    public required Text textQuestTitle;
    public required Animator animQuestInAndOut;
    public required RectTransform rectEffPos;
}
