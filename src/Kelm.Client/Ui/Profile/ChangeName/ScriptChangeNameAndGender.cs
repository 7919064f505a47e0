/*
 * Holds the name field, the gender toggles and the confirm button, with objCanModify and
 * textRemainText shown in turn as the wait ends.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChangeNameAndGender"/>.</summary>
public sealed class ScriptChangeNameAndGender : ScriptViewBase
{
    public required Button btnColse;
    public required Toggle toggleMale;
    public required Toggle toggleFamale;
    public required Toggle toggleUnknow;
    public required InputField inputName;
    public required Button btnSure;
    public required SceneObject objCanModify;
    public required Text textRemainText;
}
