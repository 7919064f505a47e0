/*
 * Opens a skill's tips on a long press and closes them when the finger moves or lifts. Attach
 * hooks the four pointer events of a monitor, and they share mIsDrag for the length of one press.
 */
namespace Kelm.Game;

/// <summary>Shows a skill's tips for as long as a press is held still.</summary>
internal sealed class SkillTipsGesture(SkillInfo skill, RectTransform anchor)
{
    private const float PointerDragDistance = 50;

    /// <summary>
    /// Stays set until the next press, so a finger that strays and comes back still gets no tips.
    /// </summary>
    private bool mIsDrag;

    public static void CloseTips() => EventMgr.Instance.Dispatch(EEventType.CloseTips);

    public void Attach(EventMonitor monitor, float longPressTime)
    {
        monitor.LongPressTime = longPressTime;
        monitor.onDown += (_, _) => mIsDrag = false;
        monitor.onUp += (_, _) => CloseTips();
        monitor.onDrag += (_, pointer) =>
        {
            mIsDrag |= HasStrayed(pointer);
            // Any movement closes open tips, even one of 30, which is too short to count as a
            // drag.
            CloseTips();
        };
        monitor.onPress += (_, pointer) =>
        {
            // The distance is measured again here, since the finger may have moved without a drag
            // event so far.
            if (!mIsDrag && !HasStrayed(pointer))
            {
                EventMgr.Instance.Dispatch(
                    EEventType.CreateTips,
                    ViewTips.SkillTips,
                    skill.SkillId,
                    anchor.Position.X,
                    anchor.Position.Y
                );
            }
        };
    }

    private static bool HasStrayed(PointerEvent pointer) =>
        Vector2.Distance(pointer.Position, pointer.PressPosition) > PointerDragDistance;
}
