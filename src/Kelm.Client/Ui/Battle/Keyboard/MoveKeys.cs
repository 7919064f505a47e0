namespace Kelm.Game;

/// <summary>Holds the movement stick for the direction keys.</summary>
internal sealed class MoveKeys(KeyFinger finger)
{
    /// <summary>The stick stays held between two keys, since shaking free of a hold needs one unbroken drag.</summary>
    private const float GraceSeconds = 0.08f;

    /// <summary>In the order they were pressed.</summary>
    private readonly List<Key> mHeld = [];
    private Vector2 mOrigin;
    private float mLiftTime;

    public void Stop()
    {
        mHeld.Clear();
        finger.Lift();
    }

    public void Update(MoveJoystick stick)
    {
        var direction = ReadDirection();
        if (direction != Vector2.Zero)
        {
            mLiftTime = Time.SinceStart + GraceSeconds;
        }
        // A death or a mask makes the stick drop its pointer; keys that are still held press it again when they can.
        if (
            stick.PointerId != finger.Id
            || Time.SinceStart > mLiftTime
            || !KeyFinger.Reaches(stick.SceneObject, mOrigin)
        )
        {
            finger.Lift();
        }

        if (direction == Vector2.Zero)
        {
            return;
        }

        if (!finger.IsDown)
        {
            mOrigin = stick.ClickRect.LocalToScreenPoint(stick.DefaultPosition);
            if (stick.PointerId is not null || !KeyFinger.Reaches(stick.SceneObject, mOrigin))
            {
                return;
            }

            finger.Press(mOrigin);
        }
        finger.MoveTo(mOrigin + direction * stick.Reach);
    }

    /// <summary>Of opposite keys the later one counts.</summary>
    private Vector2 ReadDirection()
    {
        mHeld.RemoveAll(key => !Input.IsKeyHeld(key));
        foreach (var input in Input.Events)
        {
            if (
                input.Kind == InputEventKind.KeyDown
                && BattleKeys.DirectionOf(input.Key) != Vector2.Zero
                && !mHeld.Contains(input.Key)
            )
            {
                mHeld.Add(input.Key);
            }
        }
        var direction = Vector2.Zero;
        foreach (var key in mHeld)
        {
            var step = BattleKeys.DirectionOf(key);
            direction = step.X == 0 ? direction with { Y = step.Y } : direction with { X = step.X };
        }
        return direction.Normalized;
    }
}
