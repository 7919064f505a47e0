namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideMapIntroduce"/>.</summary>
public sealed class ScriptGuideMapIntroduce : ScriptViewBase
{
    /// <summary>The own base, where soldiers come at it, the enemy's base, and where they come at that.</summary>
    public required List<Animator> markers;
    public required Button btnClose;
    public required SceneObject objContinue;
}
