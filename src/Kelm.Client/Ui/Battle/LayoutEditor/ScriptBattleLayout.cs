/*
 * Carries the scene references that ViewBattleLayout listens to, drags and measures; it has no
 * logic of its own.
 */
namespace Kelm.Game;

/// <summary>The layout editor's template.</summary>
public sealed class ScriptBattleLayout : ScriptViewBase
{
    public required RectTransform rectView;
    public required RectTransform rectWndNode;
    public required Button btnOpenPanel;
    public required Button btnClosePanel;
    public required RectTransform rectModify;
    public required Button btnReset;
    public required Button btnSave;
    public required Button btnEditorSave;
    public required Button btnCancel;
    /// <summary>
    /// Bounds the drag of HeroSeat1 to HeroSeat3 only.
    /// </summary>
    public required RectTransform rectHerosNode;
    public required RectTransform rectAttackModeNode;

    /// <summary>By <see cref="EBattleLayoutElementType"/>, which skips a number.</summary>
    public List<RectTransform?> rectList = [];
    /// <summary>
    /// Shares rectList's index; a null or missing entry just leaves that element unnamed.
    /// </summary>
    public List<Text?> textNameList = [];
}
