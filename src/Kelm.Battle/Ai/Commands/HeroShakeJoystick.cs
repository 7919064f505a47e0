/*
 * Reports a shake each time the stick changes its horizontal side while the detector is armed. The
 * status listener added in Init arms and disarms it, and each stored direction is what the next
 * move is compared with.
 */
namespace Kelm.Battle;

/// <summary>Notices the stick crossing from left to right or back, while a status asks the player to shake it.</summary>
public sealed class HeroShakeJoystick : EntityComponent
{
    private bool mEnable;
    private FPVector3? mFirstMoveForward;

    public BTEvent OnShakeJoystick { get; } = new();

    public void Init() => entity.charStatus.OnStatusChange.Add(OnStatusChange);

    public void OnJoystickMove(FPVector3 direction)
    {
        if (!mEnable)
        {
            return;
        }

        if (mFirstMoveForward is { } stored)
        {
            // A product below zero means opposite sides: X 0.5 then -0.2 gives -0.1 and fires,
            // while 0.5 then 0 returns and keeps 0.5 for comparison.
            if (stored.X * direction.X >= 0)
            {
                return;
            }

            OnShakeJoystick.Invoke();
        }
        // The new side becomes the reference, so the next shake needs a crossing back.
        mFirstMoveForward = direction;
    }

    public void OnJoystickUp() => mFirstMoveForward = null;

    public override void Reset()
    {
        mEnable = false;
        mFirstMoveForward = null;
        OnShakeJoystick.Clear();
    }

    private void OnStatusChange(ObjHandle handle, bool isAdd, CharStatusType type)
    {
        if (type != CharStatusType.ShakeJoystickTag)
        {
            return;
        }

        mEnable = isAdd;
        mFirstMoveForward = null;
    }
}
