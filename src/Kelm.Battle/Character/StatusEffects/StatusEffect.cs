namespace Kelm.Battle;

/// <summary>
/// A timed state that one entity has put on a character. Its effect group runs forward when it is installed and in
/// reverse when it ends. An ended effect stays in its container, flagged, until the container's next tick.
/// </summary>
public abstract class StatusEffect : IPoolObj
{
    private const int MaxCachedValues = 5;

    private readonly Dictionary<int, int> mChangeValueCache = new(MaxCachedValues);
    private Entity? mOwner;
    private int mConfigerDuration;

    public Entity Owner => mOwner ?? throw NotInstalled();

    /// <summary>Tells this installation from every other of the battle.</summary>
    public int Guid { get; private set; }
    public bool NeedDelete { get; protected set; }

    /// <summary>Milliseconds; 0 or less means no time limit.</summary>
    public int Duration { get; private set; }
    public int Elapse { get; private set; }

    /// <summary>The id of the row, in the table that <see cref="Category"/> names.</summary>
    public abstract int ID { get; }
    public abstract StatusEffectCategory Category { get; }
    public abstract StatusEffectType Type { get; }
    public abstract bool IsDeadClear { get; }
    public abstract ObjHandle InstallerHandle { get; }
    public virtual int Layer => 1;
    public virtual int LeftTime => Math.Max(0, Duration - Elapse);

    protected abstract int SkillEffectId { get; }
    protected Entity? Installer => InstallerHandle.Get<Entity>();

    /// <summary>Remembers what an effect row added, so that the reverse run takes back exactly that.</summary>
    public void AddStatusEffectCacheValue(int effectId, int value)
    {
        if (mChangeValueCache.Count >= MaxCachedValues)
        {
            SLogger.Error("状态最多只能缓存5个中间值");
        }
        else
        {
            mChangeValueCache.TryAdd(effectId, value);
        }
    }

    public int GetStatusEffectCacheValue(int effectId) => mChangeValueCache.GetValueOrDefault(effectId);

    public void RemvoeStatusEffectCacheValue(int effectId) => mChangeValueCache.Remove(effectId);

    public virtual bool HasInstaller(ObjHandle installerHandle) => InstallerHandle == installerHandle;

    public void Install()
    {
        Owner.charStatusEffectEvent.AddStatusEffect(Guid, ID, Category, Duration, Elapse, Layer);
        Apply();
        Owner.charData.AddStatusEffectType(Type);
    }

    public virtual void Tick()
    {
        if (!NeedDelete)
        {
            Advance(BattleTimer.DeltaTime);
        }
    }

    public void ChangeLeftTime(int deltaTime)
    {
        // A row of duration 0 has no time to change. A negative duration means no limit as well: time taken off is
        // still counted, but time added would give the effect a limit, shorter than that time from its start, so
        // that lengthening it would end it.
        if (NeedDelete || deltaTime == 0 || mConfigerDuration == 0 || (deltaTime > 0 && Duration < 0))
        {
            return;
        }

        if (deltaTime > 0)
        {
            Duration += deltaTime;
        }
        else
        {
            Advance(-deltaTime);
        }

        if (!NeedDelete)
        {
            ReportUpdate();
        }
    }

    /// <summary>Ends the effect; a second call does nothing.</summary>
    public void Release()
    {
        if (NeedDelete)
        {
            return;
        }

        End();
        mChangeValueCache.Clear();
    }

    public virtual void Reset()
    {
        mChangeValueCache.Clear();
        mOwner = null;
        Guid = Duration = Elapse = mConfigerDuration = 0;
        NeedDelete = false;
    }

    protected InvalidOperationException NotInstalled() => new($"This {GetType().Name} is in its pool.");

    protected void Init(Entity owner, int duration)
    {
        Guid = BattleUtil.GenerateGuid();
        mOwner = owner;
        Duration = mConfigerDuration = duration;
    }

    /// <summary>Sets <see cref="NeedDelete"/> and uninstalls, in the order that the kind of effect needs.</summary>
    protected abstract void End();

    protected virtual void Apply() => RunEffectGroup(EModifyStatusType.Add);

    protected virtual void Revert() => RunEffectGroup(EModifyStatusType.Sub);

    protected void Uninstall()
    {
        Owner.charStatusEffectEvent.RemoveStatusEffect(Guid, ID, Category);
        Revert();
        Owner.charData.SubStatusEffectType(Type);
    }

    protected void RestartTime()
    {
        Duration = mConfigerDuration;
        Elapse = 0;
    }

    protected void ReportUpdate() =>
        Owner.charStatusEffectEvent.UpdateStatusEffect(Guid, ID, Category, Duration, Elapse, Layer);

    protected void RunEffectGroup(EModifyStatusType direction)
    {
        if (SkillEffectId > 0)
        {
            SkillEffectGroup.DoEffectGroupForStatusEffect(
                SkillEffectId,
                Installer,
                new TargetParam(Owner.handle, 0),
                this,
                direction,
                Owner.transform.Position
            );
        }
    }

    /// <summary>Runs a group as if the installer had cast it on the owner.</summary>
    protected void CastOnOwner(int groupId, CastSkillEffectParam? castSkillEffectParam)
    {
        if (groupId > 0)
        {
            SkillEffectGroup.DoEffectGroupForSkill(
                groupId,
                Installer,
                new TargetParam(Owner.handle, 0),
                Owner.transform.Position,
                castSkillEffectParam
            );
        }
    }

    // An effect lasts until its time is exceeded, not merely reached.
    private void Advance(int milliseconds)
    {
        Elapse += milliseconds;
        if (Duration > 0 && Elapse > Duration)
        {
            Release();
        }
    }
}
