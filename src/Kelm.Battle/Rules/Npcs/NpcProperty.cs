namespace Kelm.Battle;

/// <summary>Ties an NPC to its rows and owners, turns the rows into attributes, and keeps the pressure that it exerts.</summary>
public sealed class NpcProperty : EntityComponent
{
    private const int NoPressure = -1;
    private const int BasisPoints = 10000;

    private static readonly NpcProp NoRow = new();
    private static readonly AttrType[] AttrTypes =
    [
        .. Enum.GetValues<AttrType>().Where(type => type <= AttrType.InvadePressure),
    ];

    private NpcProp mNpcProp = NoRow;
    private NpcPropertyProp? mNpcPropertyProp;
    private int mCurPressure;

    public int NpcId => mNpcProp.Id;

    public NpcType NpcType => mNpcProp.NpcType;

    public int AI => mNpcProp.Ai;

    public int DropCrystalCount => mNpcProp.DropCrystalCount;

    public ObjHandle OwnerHandle { get; private set; }

    /// <summary>The first owner in a chain of summons.</summary>
    public ObjHandle SourceOwnerHandle { get; private set; }

    /// <summary>The status effect that its wave gave this NPC, and that it hands on to its summons.</summary>
    public int SoliderLineBornStatusId { get; private set; }

    public NpcProp GetNpcProp() => mNpcProp;

    public bool Init(int id, int intensity, Entity? owner, Entity? sourceOwner)
    {
        if (!Identify(id, owner, sourceOwner))
        {
            return false;
        }

        mNpcPropertyProp = Table.Instance.GetNpcPropertyProp(mNpcProp.NpcPropertyId, intensity);
        if (mNpcPropertyProp is null)
        {
            SLogger.ErrorFormat(
                "NpcPropertyProp is null. PropertyId:{0}, intensity:{1}",
                mNpcProp.NpcPropertyId,
                intensity
            );
            return false;
        }

        entity.charProperty.SetElementType(mNpcProp.ElementType);
        entity.charProperty.SetBaseProperties(mNpcPropertyProp.AttrArray);
        SetCharData();
        return true;
    }

    /// <summary>Copies the owner's attributes. Such an NPC has no element and exerts no pressure.</summary>
    public bool InitWithOwnerProperty(int id, Entity owner, Entity? sourceOwner)
    {
        if (!Identify(id, owner, sourceOwner))
        {
            return false;
        }

        foreach (var type in AttrTypes)
        {
            var attr = owner.charProperty.GetBaseProperty(type);
            entity.charProperty.SetBaseProperty(type, attr.BaseAttr, attr.GrowAttr);
        }
        SetCharData();
        return true;
    }

    public void SetSoliderLineBornStatus(int statusEffectId) => SoliderLineBornStatusId = statusEffectId;

    /// <summary>Both factors are in basis points.</summary>
    public void SetHealthAndAttackProperty(int healthPercent, int attackPercent)
    {
        Scale(AttrType.Health, healthPercent);
        Scale(AttrType.Attack, attackPercent);
    }

    /// <summary>Takes on the pressure of being alive, or the extra of nearing the base, and answers how much that is.</summary>
    public int GetPressure(bool baseAround)
    {
        if (mNpcPropertyProp is not { } row)
        {
            return NoPressure;
        }

        mCurPressure = baseAround ? mCurPressure + row.ExtraPressure : row.Pressure;
        return baseAround ? row.ExtraPressure : row.Pressure;
    }

    public int ReleasePressure() => mCurPressure;

    public override void Reset()
    {
        mNpcProp = NoRow;
        mNpcPropertyProp = null;
        OwnerHandle = SourceOwnerHandle = default;
        SoliderLineBornStatusId = mCurPressure = 0;
    }

    private bool Identify(int id, Entity? owner, Entity? sourceOwner)
    {
        OwnerHandle = owner?.handle ?? default;
        SourceOwnerHandle = sourceOwner?.handle ?? default;
        var row = Table.Instance.GetNpcProp(id);
        if (row is null)
        {
            SLogger.ErrorFormat("NpcProp is null. id:{0}", id);
        }

        mNpcProp = row ?? NoRow;
        return row is not null;
    }

    private void SetCharData()
    {
        entity.charData.SetHealth(entity.charProperty.Health);
        entity.charData.SetKillExp(mNpcProp.KillExp);
        entity.charData.SetKillGold(mNpcProp.KillGold);
    }

    private void Scale(AttrType type, int basisPoints)
    {
        var factor = (FP)basisPoints / BasisPoints;
        var attr = entity.charProperty.GetBaseProperty(type);
        entity.charProperty.SetBaseProperty(type, (int)(attr.BaseAttr * factor), (int)(attr.GrowAttr * factor));
    }
}
