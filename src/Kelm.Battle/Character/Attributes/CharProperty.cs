namespace Kelm.Battle;

/// <summary>A character's combat attributes, combined with its level into the values that the battle reads.</summary>
public sealed partial class CharProperty : EntityComponent
{
    private const int BasisPoints = 10000;

    /// <summary>The frame hash takes each attribute's base and growth, two integers.</summary>
    private static readonly Crc32.BlockShift HashedBlock = new((int)AttrType.MaxValue * 2 * sizeof(int));

    private readonly AttrItem[] mBaseProperty = new AttrItem[(int)AttrType.MaxValue];

    /// <summary>What the bases and growths add to the frame hash; they seldom change, so it is kept until they do.</summary>
    private uint mHashShare;
    private bool mHashShareStale = true;

    public bool IsHero { get; private set; }
    public CharElementType ElementType { get; private set; }

    /// <summary>Raised with the maximum health whenever one of its inputs was set, changed or not.</summary>
    public BTEvent<ObjHandle, int> OnHealthChange { get; } = new();
    public BTEvent<ObjHandle, int> OnMoveSpeedChange { get; } = new();
    public BTEvent<ObjHandle, int> OnChangeAttackSpeed { get; } = new();

    private int Level => entity.charData.Level;

    public void Init(bool isHero)
    {
        IsHero = isHero;
        for (var i = 0; i < mBaseProperty.Length; i++)
        {
            mBaseProperty[i].AttrType = (AttrType)i;
        }
    }

    public void SetElementType(CharElementType type) => ElementType = type;

    public AttrItem GetBaseProperty(AttrType type) => mBaseProperty[(int)type];

    public void SetBaseProperty(AttrType type, int val, int grow)
    {
        if (!Exists(type))
        {
            return;
        }

        ref var item = ref mBaseProperty[(int)type];
        item.BaseAttr = val;
        item.GrowAttr = grow;
        mHashShareStale = true;
        ChangeProperty(type);
    }

    public void SetBaseProperties(IReadOnlyList<AttrArray>? attrs)
    {
        for (var i = 0; i < attrs?.Count; i++)
        {
            SetBaseProperty(attrs[i].AttrType, attrs[i].BaseAttr, attrs[i].GrowAttr);
        }
    }

    public int GetSkillAdditionProperty(AttrType type) => Exists(type) ? mBaseProperty[(int)type].SkillAdditionAttr : 0;

    public void SetSkillAdditionProperty(AttrType type, int value)
    {
        if (!Exists(type))
        {
            return;
        }

        mBaseProperty[(int)type].SkillAdditionAttr = value;
        // A hero's health percent scales its maximum health, so a status on it announces the new maximum. Its base
        // value is set only just before the health itself, which announces it then.
        ChangeProperty(type == AttrType.HealthPercent && IsHero ? AttrType.Health : type);
    }

    public int CalcProperty(AttrType type, int lv)
    {
        ref var item = ref mBaseProperty[(int)type];
        return item.SkillAdditionAttr + PropertyCalc.CalcAttr(item.BaseAttr, item.GrowAttr, lv);
    }

    public int CalcProperty(AttrType type, AttrType additionType, int lv) =>
        ApplyRate(CalcProperty(type, lv), additionType, lv);

    /// <summary>A hero's form: the percent attribute scales what its cards give, but not what status effects add.</summary>
    public int CalcProperty(AttrType type, AttrType percent, AttrType additionType, int lv)
    {
        ref var item = ref mBaseProperty[(int)type];
        var fromCards = (int)(PropertyCalc.CalcAttr(item.BaseAttr, item.GrowAttr, lv) * Fraction(percent, lv));
        return ApplyRate(fromCards + item.SkillAdditionAttr, additionType, lv);
    }

    public override void CalFrameHash()
    {
        if (mHashShareStale)
        {
            mHashShare = 0;
            foreach (ref readonly var item in mBaseProperty.AsSpan())
            {
                mHashShare = Crc32.ShareOf(mHashShare, item.BaseAttr, item.GrowAttr);
            }

            mHashShareStale = false;
        }

        Crc32.AppendBlock(HashedBlock, mHashShare);
    }

    public override void Reset()
    {
        Array.Clear(mBaseProperty);
        mHashShareStale = true;
        OnHealthChange.Clear();
        OnMoveSpeedChange.Clear();
        OnChangeAttackSpeed.Clear();
        ElementType = CharElementType.None;
        IsHero = false;
    }

    private static bool Exists(AttrType type)
    {
        if (type is >= AttrType.Health and < AttrType.MaxValue)
        {
            return true;
        }

        Unknown(type);
        return false;
    }

    private int ApplyRate(int value, AttrType rate, int lv) => (int)(value * (FP._1 + Fraction(rate, lv)));

    private FP Fraction(AttrType rate, int lv) => (FP)CalcProperty(rate, lv) / BasisPoints;

    private void ChangeProperty(AttrType type)
    {
        switch (type)
        {
            case AttrType.Health or AttrType.HealthAdditionRate:
                HealthChange();
                break;
            case AttrType.MoveSpeed or AttrType.MoveSpeedAdditionRate:
                OnMoveSpeedChange.Invoke(entity.handle, MoveSpeed);
                break;
            case AttrType.AttackSpeed or AttrType.AttackSpeedAdditionRate:
                OnChangeAttackSpeed.Invoke(entity.handle, AttackSpeed);
                break;
        }
    }

    private void HealthChange()
    {
        var maxHealth = Health;
        OnHealthChange.Invoke(entity.handle, maxHealth);
        Sync.SyncMaxHealthChange(entity.Eid, maxHealth);
    }
}
