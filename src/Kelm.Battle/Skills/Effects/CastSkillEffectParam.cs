namespace Kelm.Battle;

/// <summary>What a cast hands on to every effect that stems from it. Each holder keeps a copy of its own.</summary>
public sealed class CastSkillEffectParam : IPoolObj
{
    public int castSkillLv;
    public int castSearchTargetMode;

    /// <summary>Statuses that the caster wears for the length of one damage or heal calculation.</summary>
    public readonly List<int> castDamageStatus = [];

    public void CopyCastSkillEffectParam(CastSkillEffectParam? source)
    {
        if (source is null || source == this)
        {
            return;
        }
        castSkillLv = source.castSkillLv;
        castSearchTargetMode = source.castSearchTargetMode;
        castDamageStatus.Clear();
        castDamageStatus.AddRange(source.castDamageStatus);
    }

    public void Reset()
    {
        castSkillLv = 0;
        castSearchTargetMode = 0;
        castDamageStatus.Clear();
    }
}
