namespace Kelm.Battle;

/// <summary>A status effect of which a character has one, whoever installs it; it remembers every installer.</summary>
public abstract class SharedStatusEffect : StatusEffect
{
    private readonly List<ObjHandle> mInstallers = [];
    private readonly List<CastSkillEffectParam> mCastSkillEffectParams = [];

    /// <summary>The last of the installers.</summary>
    public override ObjHandle InstallerHandle => mInstallers.Count > 0 ? mInstallers[^1] : default;

    public CastSkillEffectParam? CastSkillEffectParam =>
        mCastSkillEffectParams.Count > 0 ? mCastSkillEffectParams[^1] : null;

    public override bool HasInstaller(ObjHandle installerHandle) => mInstallers.Contains(installerHandle);

    /// <summary>Refreshes the effect for a further installation.</summary>
    public abstract void AddInstaller(ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam);

    /// <summary>The effect ends with its last installer.</summary>
    public void RemoveInstaller(ObjHandle installerHandle)
    {
        var index = mInstallers.IndexOf(installerHandle);
        if (NeedDelete || index < 0)
        {
            return;
        }

        mInstallers.RemoveAt(index);
        ClassPoolMgr.Instance.Return(mCastSkillEffectParams[index]);
        mCastSkillEffectParams.RemoveAt(index);
        if (mInstallers.Count == 0)
        {
            Release();
        }
    }

    public override void Reset()
    {
        mInstallers.Clear();
        ClassPoolMgr.Instance.ReturnAndClear(mCastSkillEffectParams);
        base.Reset();
    }

    protected void AppendInstaller(ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        var copy = ClassPoolMgr.Instance.Get<CastSkillEffectParam>();
        copy.CopyCastSkillEffectParam(castSkillEffectParam);
        mInstallers.Add(installerHandle);
        mCastSkillEffectParams.Add(copy);
    }

    /// <summary>Swaps a listed installer into the last place; one that is there already keeps its old cast.</summary>
    protected void PromoteInstaller(ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        var index = mInstallers.IndexOf(installerHandle);
        if (index == mInstallers.Count - 1)
        {
            return;
        }

        (mInstallers[index], mInstallers[^1]) = (mInstallers[^1], mInstallers[index]);
        (mCastSkillEffectParams[index], mCastSkillEffectParams[^1]) = (
            mCastSkillEffectParams[^1],
            mCastSkillEffectParams[index]
        );
        mCastSkillEffectParams[^1].CopyCastSkillEffectParam(castSkillEffectParam);
    }

    protected void ClearInstallers() => mInstallers.Clear();
}
