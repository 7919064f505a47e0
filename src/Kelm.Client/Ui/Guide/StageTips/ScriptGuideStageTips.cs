/*
 * Holds the controls and zoom settings that ViewGuideStageTips reads, and has no logic of its own.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuideStageTips"/>.</summary>
public sealed class ScriptGuideStageTips : ScriptViewBase
{
    /// <summary>The title.</summary>
    public required RectTransform content1;

    /// <summary>The two lines.</summary>
    public required RectTransform content2;
    public required Animator animOpenAndClose;
    public required Text textDes1;
    public required Text textDes2;
    public required Animator animTextGuard;
    public required Animator animTextInvade;
    public float ZoomTime = 1;
    public float ZoomScale = 0.5f;
    /// <summary>
    /// The height a title is put back to, at full scale, whenever new data arrives.
    /// </summary>
    public float StartPosY;
}
