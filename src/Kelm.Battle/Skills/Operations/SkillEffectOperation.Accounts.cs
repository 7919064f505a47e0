/*
 * Changes what a hero or train owns, what a character remembers and whether its walked distance is
 * counted. The methods on a target first check that it has the needed component and answer whether
 * the operation took effect. The storage methods for position and direction work on the trigger
 * instead and report a missing one through SetCondFailure. Distance recording is shared between
 * charData, which holds the total, and charMovement, which holds the switch.
 */
namespace Kelm.Battle;

// Crystals, experience and gold; a character's scratch memory; and the record of the distance it has moved.
public static partial class SkillEffectOperation
{
    private const int NoDropper = -1;

    private static bool GetCrystalTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<HeroData>(target))
        {
            return false;
        }
        target.heroData.ModifyCrystal(param.Args[0]);
        return true;
    }

    private static bool ChangeExpTarget(Entity target, SkillEffectParam param)
    {
        // The amount is worked out only for a living hero; anyone else gets 0, which counts as no
        // change and returns false.
        var change = IsLivingHero(target) ? param.Amount(0) : 0;
        if (change == 0)
        {
            return false;
        }
        target.heroData.ModifyExp(change);
        return true;
    }

    private static bool ChangeGoldTarget(Entity target, SkillEffectParam param)
    {
        var change = IsLivingHero(target) ? param.Amount(0) : 0;
        if (change == 0)
        {
            return false;
        }
        // Compared with the gold afterwards, so a change that leaves the balance as it was is
        // reported as false.
        var before = target.heroData.Gold;
        target.heroData.ModifyGold(change, NoDropper);
        return target.heroData.Gold != before;
    }

    private static bool IsLivingHero(Entity target) =>
        !TargetLacks<CharState>(target) && !TargetLacks<HeroData>(target) && !target.charState.IsDead;

    private static bool SetStorageValueTarget(Entity target, SkillEffectParam param)
    {
        // A missing storage and an amount of 0 are treated alike: nothing is written and the
        // result is false, so 0 cannot be stored this way.
        var value = TargetLacks<CharStorage>(target) ? 0 : param.Amount(1);
        if (value == 0)
        {
            return false;
        }
        target.charStorage.SetValue(param.Args[0], value);
        return true;
    }

    private static void StoragePosition(SkillEffectParam param)
    {
        if (TriggerWithStorage(param) is { } trigger)
        {
            // With the switch on, the last target's position is stored; if there is no such
            // target, the trigger's own position is used.
            var source = param.IsOn(0) ? LastTarget(param) : null;
            trigger.charStorage.SetPosition((source ?? trigger.transform).Position);
        }
    }

    private static void StorageToward(SkillEffectParam param)
    {
        if (TriggerWithStorage(param) is not { } trigger)
        {
            return;
        }
        var own = trigger.transform;
        // From a trigger at (0, 0, 0) to a target at (3, 0, 4) this gives (0.6, 0, 0.8). Without a
        // target it falls back to the trigger's own rotation. With the switch off the joystick
        // direction is stored instead.
        var towardTarget = LastTarget(param) is { } target ? (target.Position - own.Position).Normalized : own.Rotation;
        trigger.charStorage.SetToward(param.IsOn(0) ? towardTarget : param.joystickRot);
    }

    private static Entity? TriggerWithStorage(SkillEffectParam param)
    {
        if (param.trigger is { } trigger && !TargetLacks<CharStorage>(trigger))
        {
            return trigger;
        }
        SkillEffectGroup.SetCondFailure(param);
        return null;
    }

    /// <summary>
    /// Null when the target list is empty or the last handle no longer resolves to an entity;
    /// callers supply their own fallback.
    /// </summary>
    private static EntityTransform? LastTarget(SkillEffectParam param) =>
        param.exeTargets is [.., var last] ? last.handle.Get<Entity>()?.transform : null;

    private static bool TrainLevelUpTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<Train>(target))
        {
            return false;
        }
        target.train.LevelUp();
        return true;
    }

    private static bool StartRecordMoveDist(Entity target, SkillEffectParam param)
    {
        // Both components are checked before either is touched, so the record is never opened
        // without the movement switch, or the switch set without a record.
        if (TargetLacks<CharData>(target) || TargetLacks<CharMovement>(target))
        {
            return false;
        }
        // A first parameter of 0 shows the bar; other values hide it.
        target.charData.StartRecordMoveDist(Units(param.Args[1]), showUiBar: param.Args[0] == 0);
        target.charMovement.RecordMoveDist = true;
        return true;
    }

    /// <summary>
    /// Overwrites the total only and leaves the movement switch alone, so CharMovement is not
    /// required.
    /// </summary>
    private static bool SetRecordMoveDist(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharData>(target))
        {
            return false;
        }
        target.charData.SetTotalMoveDist(Units(param.Args[0]));
        return true;
    }

    private static bool StopRecordMoveDist(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharData>(target) || TargetLacks<CharMovement>(target))
        {
            return false;
        }
        target.charData.StopRecordMoveDist();
        target.charMovement.RecordMoveDist = false;
        return true;
    }
}
