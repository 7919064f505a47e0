namespace Kelm.Battle;

/// <summary>Fills a hero's attributes from its table rows and from the health and attack that its cards give.</summary>
public sealed class HeroProperty : EntityComponent
{
    private HeroProp? mHeroProp;
    private HeroPropertyProp? mHeroPropertyProp;
    private int mHealth;
    private int mAattack;

    public int HeroId => mHeroProp?.HeroId ?? 0;
    public int EnergySlotCount => mHeroProp?.EnergySlotCount ?? 0;

    public bool Init(int id, int health, int attack)
    {
        mHealth = health;
        mAattack = attack;
        entity.charData.OnLevelChange.Add(OnLevelChange);

        mHeroProp = Table.Instance.GetHeroProp(id);
        if (mHeroProp is null)
        {
            SLogger.ErrorFormat("HeroProp is null. id:{0}", id);
            return false;
        }
        mHeroPropertyProp = Table.Instance.GetHeroPropertyProp(id);
        if (mHeroPropertyProp is null)
        {
            SLogger.ErrorFormat("HeroPropertyProp is null. id:{0}", id);
            return false;
        }

        SetCharProperty();
        entity.charData.SetHealth(entity.charProperty.Health);
        entity.heroData.InitLv(mHeroProp.InitStar);
        return true;
    }

    public HeroProp? GetHeroProp() => mHeroProp;

    public override void Reset()
    {
        mHeroProp = null;
        mHeroPropertyProp = null;
        mHealth = mAattack = 0;
    }

    // Setting the values again announces the new level's health and speeds.
    private void OnLevelChange(ObjHandle handle, int level) => SetCharProperty();

    private void SetCharProperty()
    {
        if (mHeroProp is null || mHeroPropertyProp is null)
        {
            return;
        }

        var property = entity.charProperty;
        property.SetElementType(mHeroProp.ElementType);
        foreach (var attr in mHeroPropertyProp.AttrArray)
        {
            // The row's health never counts, and setting it for a moment would clip the current health to it.
            if (attr.AttrType != AttrType.Health)
            {
                property.SetBaseProperty(attr.AttrType, attr.BaseAttr, attr.GrowAttr);
            }
        }
        property.SetBaseProperty(AttrType.Health, mHealth, 0);
        property.SetBaseProperty(AttrType.Attack, mAattack, 0);
    }
}
