namespace Kelm.Game;

/// <summary>
/// Two thumbs for a desktop. Keys become touches on the battle screen, which pass through the ordinary hit test, so
/// masks, cooldown covers and pop-ups stop them as they would a finger.
/// </summary>
internal sealed class KeyboardControls : Behaviour
{
    private const float AttackRepeatSeconds = 0.2f;

    // Well clear of the mouse and of the ids under which the game itself drags the camera.
    private readonly MoveKeys mMove = new(new(101));
    private readonly SkillKeys mSkills = new(new(102));
    private readonly KeyFinger mTapper = new(103);
    private float mNextAttackTime;

    protected override void OnLateUpdate()
    {
        if (
            Input.IsTyping
            || UIMgr.Instance.GetView(EViewType.ViewBattle)
                is not ViewBattle { Controls: { } controls, SkillBar: { } bar }
        )
        {
            mMove.Stop();
            mSkills.Stop();
            return;
        }
        mMove.Update(controls.moveJoystick);
        mSkills.Update(bar, controls.skillJoystick);
        LevelUp(bar);
        Attack(controls);
        if (Input.WasKeyPressed(BattleKeys.Invade))
        {
            mTapper.Tap(
                controls.btnInvade.SceneObject,
                controls.btnInvadeBack.SceneObject,
                controls.btnInvadeNormal.SceneObject
            );
        }
    }

    private void LevelUp(SubViewBattleSkill bar)
    {
        for (var slot = 0; slot < BattleKeys.Skills.Count; slot++)
        {
            if (SkillKeys.WasPressed(slot, withLevelUp: true) && bar[slot] is { } item)
            {
                mTapper.Tap(
                    item.GetSkillLevelUpBtn(),
                    item.GetOpenSkillStrengthenBtn(),
                    item.GetCloseSkillStrengthenBtn()
                );
            }
        }
    }

    private void Attack(ScriptBattle controls)
    {
        // An attack that shares a frame of the battle with a cast would take its place.
        if (mSkills.IsBusy || controls.skillJoystick.PointerId is not null)
        {
            mNextAttackTime = Time.SinceStart + AttackRepeatSeconds;
            return;
        }
        if (IsDue(BattleKeys.Attack))
        {
            mTapper.Tap(controls.btnAttackModeDefault.SceneObject, controls.btnAttackModeHero.SceneObject);
        }
        else if (IsDue(BattleKeys.AttackNpc))
        {
            mTapper.Tap(controls.btnAttackModeNpc.SceneObject);
        }
        else
        {
            return;
        }

        mNextAttackTime = Time.SinceStart + AttackRepeatSeconds;
    }

    private bool IsDue(Key key) =>
        Input.WasKeyPressed(key) || (Input.IsKeyHeld(key) && Time.SinceStart >= mNextAttackTime);
}
