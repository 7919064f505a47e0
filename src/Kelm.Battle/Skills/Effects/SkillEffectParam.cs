namespace Kelm.Battle;

/// <summary>The context of one run of an effect group, handed to each row's search and operation.</summary>
public sealed class SkillEffectParam : IPoolObj
{
    private static readonly SkillEffectProp NoRow = new();

    /// <summary>The current row's place in its group, from 1.</summary>
    public int order;
    public SkillEffectProp prop = NoRow;

    /// <summary>The entity on whose behalf the group runs.</summary>
    public Entity? trigger;

    // Set by the current row's search.
    public FPVector3 position;
    public FPVector3 rotation;

    /// <summary>Where the object that started the run stands.</summary>
    public FPVector3 curEntityPos;

    // The aim of the cast.
    public FPVector3 joystickPos;
    public FPVector3 joystickRot;
    public TargetParam skillTarget;

    /// <summary>The candidates handed from row to row; a search may replace them.</summary>
    public readonly List<TargetParam> searchTargets = [];

    /// <summary>The targets of the current row.</summary>
    public readonly List<TargetParam> exeTargets = [];

    /// <summary>The rows that have failed, by order.</summary>
    public readonly OrderedDictionary<int, SkillEffectResult> failureCondition = new(10);
    public StatusEffect? statusEffect;
    public EModifyStatusType modifyStatusType;
    public int killTargetCount;
    public CastSkillEffectParam? castSkillEffectParam;

    public ObjHandle TriggerHandle => trigger?.handle ?? default;

    /// <summary>The current row's operation parameters.</summary>
    public RepeatedField<int> Args => prop.SkillEffectTypeParam;

    /// <summary>Reads an optional switch among the parameters.</summary>
    public bool IsOn(int index) => index < Args.Count && Args[index] == 1;

    /// <summary>The row's main amount: its formula if it uses one, otherwise the given parameter.</summary>
    public int Amount(int index) =>
        prop.UseFormula ? BattleLuaMgr.Instance.CalSkillEffectPropformulaExpression(prop.Id) : Args[index];

    public bool ExeEntityHasHero(out ObjHandle handle)
    {
        foreach (var target in exeTargets)
        {
            if (target.handle.Get<Entity>()?.entityType?.Type == GameEntityType.Hero)
            {
                handle = target.handle;
                return true;
            }
        }
        handle = default;
        return false;
    }

    public void DealKillCount(Entity target)
    {
        if (target.charState.IsDead)
        {
            killTargetCount++;
        }
    }

    public void Reset()
    {
        order = 0;
        prop = NoRow;
        trigger = null;
        position = rotation = curEntityPos = joystickPos = joystickRot = FPVector3.Zero;
        skillTarget = default;
        searchTargets.Clear();
        exeTargets.Clear();
        foreach (var (_, result) in failureCondition)
        {
            ClassPoolMgr.Instance.Return(result);
        }
        failureCondition.Clear();
        statusEffect = null;
        modifyStatusType = EModifyStatusType.Non;
        killTargetCount = 0;
        castSkillEffectParam = null;
    }
}
