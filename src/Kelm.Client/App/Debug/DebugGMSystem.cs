/*
 * Keeps three switches in memory, all off after Init. Only the HUD switch announces a change by an
 * event; the other two are merely stored, so their readers have to ask for the current value.
 */
namespace Kelm.Game;

/// <summary>The developers' switches.</summary>
public sealed class DebugGMSystem : Singleton<DebugGMSystem>
{
    private bool mHUDDebugInfoEnable;
    private bool mDisableMultiThread;
    private bool mSkillCountDownDisable;

    public void Init() => mHUDDebugInfoEnable = mDisableMultiThread = mSkillCountDownDisable = false;

    public bool GetHUDDebugInfoEnable() => mHUDDebugInfoEnable;

    public void SetHUDDebugInfoEnable(bool isEnable)
    {
        mHUDDebugInfoEnable = isEnable;
        // Sent after the field is set, so a listener that asks the getter sees the new value. It
        // is sent even when the value stays the same.
        EventMgr.Instance.Dispatch(EEventType.SetBattleHUDDebugInfoEnable, isEnable);
    }

    public bool DisableMultiThread() => mDisableMultiThread;

    public void SetDisableMultiThread(bool isDisable) => mDisableMultiThread = isDisable;

    public bool IsSkillCountDownDisable() => mSkillCountDownDisable;

    public void SetSkillCountDownDisable(bool disable) => mSkillCountDownDisable = disable;
}
