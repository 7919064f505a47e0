namespace Kelm.Game;

/// <summary>
/// Holds a skill's button for its key. A tap leaves the aim to the battle; once the mouse moves, the finger drags the
/// aiming stick so that the skill points at the cursor.
/// </summary>
internal sealed class SkillKeys(KeyFinger finger)
{
    /// <summary>Logical pixels that the mouse must travel before it aims.</summary>
    private const float AimThreshold = 12;

    /// <summary>Any less would not count as a drag.</summary>
    private const float LeastDeflection = 0.15f;

    /// <summary>The answer to a press overwrites the aim, and an aim needs an answer of its own for its target.</summary>
    private const float SettleSeconds = 0.1f;

    /// <summary>How long to wait for an answer that may never come.</summary>
    private const float PatienceSeconds = 0.5f;

    private BattleSkillItem? mItem;
    private int mSlot;
    private int? mNextSlot;
    private Vector2 mMouseAtPress;
    private float mPressTime;
    private float? mAimTime;

    /// <summary>From a skill key's press until its cast has been sent.</summary>
    public bool IsBusy => mItem is not null;

    public static bool WasPressed(int slot, bool withLevelUp)
    {
        var key = BattleKeys.Skills[slot];
        // The modifier may have been let go within the same frame.
        var isModified = Input.IsKeyHeld(BattleKeys.LevelUp) || Input.WasKeyReleased(BattleKeys.LevelUp);
        return Input.WasKeyPressed(key) && isModified == withLevelUp;
    }

    public void Stop()
    {
        finger.Lift();
        (mItem, mNextSlot) = (null, null);
    }

    public void Update(SubViewBattleSkill bar, SkillJoystick stick)
    {
        if (BattleKeys.WasCancelPressed)
        {
            bar.CancelAllSkill();
            Stop();
            return;
        }
        for (var slot = 0; slot < BattleKeys.Skills.Count; slot++)
        {
            if (WasPressed(slot, withLevelUp: false))
            {
                mNextSlot = slot;
            }
        }
        if (mItem is not null)
        {
            Hold(mItem, stick);
        }
        else if (mNextSlot is { } next)
        {
            Press(bar, next);
        }
    }

    private void Press(SubViewBattleSkill bar, int slot)
    {
        mNextSlot = null;
        if (bar[slot] is not { } item)
        {
            return;
        }
        // On the cooldown cover too, where holding shows the skill's tips.
        var centre = KeyFinger.CentreOf(item.GetSkillBtn());
        if (!KeyFinger.Reaches(item.GetRect().SceneObject, centre))
        {
            return;
        }

        (mItem, mSlot, mMouseAtPress, mPressTime, mAimTime) = (item, slot, Input.MousePosition, Time.SinceStart, null);
        finger.Press(centre);
    }

    private void Hold(BattleSkillItem item, SkillJoystick stick)
    {
        var isWaiting = item.IsQuerySkill && Time.SinceStart < mPressTime + PatienceSeconds;
        // Let go and pressed again within a frame, the key ends this skill, and the new press begins the next.
        var key = BattleKeys.Skills[mSlot];
        var isKeyHeld = Input.IsKeyHeld(key) && !Input.WasKeyReleased(key);
        if (!finger.IsDown || !item.IsBound)
        {
            // The next press would cancel a tap that still waits for its answer.
            finger.Lift();
            mItem = isWaiting && item.IsBound ? item : null;
            return;
        }
        if (isKeyHeld && mNextSlot is { } next && next != mSlot)
        {
            item.CancelSkill();
            finger.Lift();
            return;
        }
        if (
            stick.PointerId == finger.Id
            && (mAimTime is not null || Vector2.Distance(Input.MousePosition, mMouseAtPress) > AimThreshold)
        )
        {
            mAimTime = isWaiting || mAimTime is null ? Time.SinceStart : mAimTime;
            // Over a cancel area the finger follows the cursor onto it, and letting go of the key there cancels.
            if (stick.IsOverShownCancel(Input.MousePosition))
            {
                finger.MoveTo(Input.MousePosition);
            }
            else
            {
                var deflection = CursorAim.Deflection(item.GetCurSkillIndicator(), Input.MousePosition);
                var length = Math.Clamp(deflection.Length, LeastDeflection, 1);
                var direction = deflection == Vector2.Zero ? Vector2.Up : deflection.Normalized;
                finger.MoveTo(KeyFinger.CentreOf(item.GetSkillBtn()) + direction * length * stick.Reach);
            }
        }
        if (!isKeyHeld && !(Time.SinceStart < mAimTime + SettleSeconds))
        {
            finger.Lift();
        }
    }
}
