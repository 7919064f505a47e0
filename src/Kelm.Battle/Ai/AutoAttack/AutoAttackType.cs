namespace Kelm.Battle;

/// <summary>Whether a hero attacks by itself or only after the attack button.</summary>
public enum AutoAttackType
{
    Auto = 0,
    SelfCtrl = 1,
}
