namespace Kelm.Battle;

/// <summary>A container that holds at most one live effect of each row.</summary>
public abstract class SharedStatusEffectContainer<TEffect> : StatusEffectContainer<TEffect>
    where TEffect : SharedStatusEffect
{
    /// <summary>Adds the installer to the row's live effect; false when there is none.</summary>
    protected bool TryRefresh(int id, ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        if (Find(id) is not { NeedDelete: false } effect)
        {
            return false;
        }

        effect.AddInstaller(installerHandle, castSkillEffectParam);
        return true;
    }

    protected void RemoveById(int id, ObjHandle installerHandle, bool onlySelfInstalled)
    {
        if (!onlySelfInstalled)
        {
            ReleaseById(id);
            return;
        }
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            if (Effects[i].ID == id)
            {
                Effects[i].RemoveInstaller(installerHandle);
            }
        }
    }
}
