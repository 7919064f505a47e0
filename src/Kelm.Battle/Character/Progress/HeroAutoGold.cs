namespace Kelm.Battle;

/// <summary>The gold that a hero earns by time alone.</summary>
public sealed class HeroAutoGold : HeroAutoIncome
{
    public void Init() => Start(Table.Instance.GetGoldOptionInt(GoldOptionType.AutoGoldInterval));

    protected override Stage? GetStage(int id) =>
        Table.Instance.GetHeroAutoGoldProp(id) is { } row ? new Stage(row.StageEndTime, row.PerGold) : null;

    protected override void Grant(int amount) => entity.heroData.ModifyGold(amount);
}
