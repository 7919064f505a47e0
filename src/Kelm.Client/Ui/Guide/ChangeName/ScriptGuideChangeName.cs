/*
 * Carries the controls that ViewGuideChangeName listens to and draws on: the name field, a toggle
 * for each of three genders, and two backgrounds with their animators.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideChangeName"/>.</summary>
public sealed class ScriptGuideChangeName : ScriptViewBase
{
    public required InputField inputNewName;
    public required Toggle toggleMale;
    public required Toggle toggleFamale;
    public required Toggle toggleUnknow;
    public required Button btnSure;
    public required Image imgGenderBgBefore;
    public required Image imgGenderBgAfter;
    public required Animator animSwitchGender;
    public required Animator animSwitchBg;
}
