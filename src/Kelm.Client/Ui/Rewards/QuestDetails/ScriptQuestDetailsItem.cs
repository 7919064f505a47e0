/*
 * Holds one quest row's controls, where imgProcess is the fill that QuestDetailsItem resizes.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="QuestDetailsItem"/>.</summary>
public sealed class ScriptQuestDetailsItem : ScriptBase
{
    public required SceneObject awardBg;
    public required Image imgIcon;
    public required Text textName;
    public required Text textDesc;
    public required RectTransform imgProcess;
    public required Text textProcess;
}
