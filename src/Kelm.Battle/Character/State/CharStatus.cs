namespace Kelm.Battle;

/// <summary>A character's status flags. Each counts its sources, so that overlapping ones need no coordination.</summary>
public sealed partial class CharStatus : EntityComponent
{
    private readonly byte[] mStatusCount = new byte[(int)CharStatusType.Max];

    /// <summary>A flag goes on or off. When it goes on, listeners still read it as off and must trust the arguments.</summary>
    public BTEvent<ObjHandle, bool, CharStatusType> OnStatusChange { get; } = new();

    /// <summary>A status effect touched a flag: how, which flag, the effect's guid and its time left.</summary>
    public BTEvent<EModifyStatusType, CharStatusType, int, int> OnStatusTimeChange { get; } = new();

    public void Init() { }

    public bool HasStatus(CharStatusType type) => mStatusCount[(int)type] != 0;

    public void AddStatus(CharStatusType type)
    {
        if (mStatusCount[(int)type] == byte.MaxValue)
        {
            SLogger.ErrorFormat("{0} can not exceed 255.", type);
            return;
        }
        if (!HasStatus(type))
        {
            OnStatusChange.Invoke(entity.handle, true, type);
            if (type == CharStatusType.DisableMove && entity.charState.IsState(CharStateType.Run))
            {
                entity.charMovement.StartIdle();
            }

            Sync.SyncAddStatus(entity.Eid, (int)type);
        }
        mStatusCount[(int)type]++;
    }

    public void SubStatus(CharStatusType type)
    {
        if (!HasStatus(type))
        {
            SLogger.ErrorFormat("{0} can not less than 0.", type);
            return;
        }
        if (--mStatusCount[(int)type] > 0)
        {
            return;
        }

        OnStatusChange.Invoke(entity.handle, false, type);
        Sync.SyncRemoveStatus(entity.Eid, (int)type);
    }

    public void UpdateStatus(EModifyStatusType modifyStatusType, CharStatusType type, StatusEffect? statusEffect)
    {
        if (modifyStatusType == EModifyStatusType.Add)
        {
            AddStatus(type);
        }
        else if (modifyStatusType == EModifyStatusType.Sub)
        {
            SubStatus(type);
        }

        OnStatusTimeChange.Invoke(modifyStatusType, type, statusEffect?.Guid ?? 0, statusEffect?.LeftTime ?? 0);
    }

    public List<CharStatusType> GetAllStatus()
    {
        List<CharStatusType> all = [];
        for (var type = CharStatusType.Non; type < CharStatusType.Max; type++)
        {
            if (HasStatus(type))
            {
                all.Add(type);
            }
        }
        return all;
    }

    public override void Reset()
    {
        Array.Clear(mStatusCount);
        OnStatusChange.Clear();
        OnStatusTimeChange.Clear();
    }
}
