namespace Kelm.Battle;

/// <summary>One unit as formulas see it. An empty slot, or one whose unit is gone, reads 0 throughout.</summary>
public sealed class LuaEntity
{
    // A slot keeps its unit until the next evaluation sets another, so it holds a handle, not the pooled object.
    private ObjHandle mEntity;

    public Entity? Entity => mEntity.Get<Entity>();

    /// <summary>The maximum health.</summary>
    public int Health => Attributes?.Health ?? 0;
    public int Attack => Attributes?.Attack ?? 0;
    public int MagicAttack => Attributes?.MagicalAttack ?? 0;
    public int Defence => Attributes?.Defence ?? 0;
    public int MoveSpeed => Attributes?.MoveSpeed ?? 0;
    public int AttackSpeed => Attributes?.AttackSpeed ?? 0;
    public int EnergyMax => Attributes?.EnergyMax ?? 0;
    public int EnergyRecoverySpeed => Attributes?.EnergyRecoverySpeed ?? 0;
    public int ViewRange => Attributes?.ViewRange ?? 0;
    public int CurHealth => Entity?.charData?.Health ?? 0;
    public int Level => Entity?.charData?.Level ?? 0;
    public int RecordDamage => Entity?.charData?.RecordDamage ?? 0;
    public int Crystal => Entity?.heroData?.Crystal ?? 0;
    public int Damage => Entity?.charStorage?.Damage ?? 0;

    private CharProperty? Attributes => Entity?.charProperty;

    public int GetStorageValue(int key) => Entity?.charStorage?.GetValue(key) ?? 0;

    public void SetEntity(Entity? entity) => mEntity = entity?.handle ?? default;

    /// <summary>The slot's unit as a formula holds it, to hand to another slot: 0 for none.</summary>
    internal long Token => ((long)mEntity.index << 32) | (uint)mEntity.inner_id;

    internal void SetEntity(long token) => mEntity = new ObjHandle((int)(token >> 32), (int)token);
}
