/*
 * Supplies the experience interval, the stage rows and the payout to the shared timed-income logic
 * of HeroAutoIncome.
 */
namespace Kelm.Battle;

/// <summary>The experience that a hero earns by time alone.</summary>
public sealed class HeroAutoExp : HeroAutoIncome
{
    /// <summary>The tutorial switches this off.</summary>
    public bool enable;

    public void Init()
    {
        enable = true;
        Start(Table.Instance.GetExpOptionInt(ExpOptionType.AutoExpInterval));
    }

    public override void Reset()
    {
        enable = false;
        base.Reset();
    }

    protected override void Tick()
    {
        // While switched off, the base tick does not run at all, so no experience is granted
        // through it.
        if (enable)
        {
            base.Tick();
        }
    }

    /// <summary>
    /// Null tells the base class that the table has no such stage.
    /// </summary>
    protected override Stage? GetStage(int id) =>
        Table.Instance.GetHeroAutoExpProp(id) is { } row ? new Stage(row.StageEndTime, row.PerExp) : null;

    protected override void Grant(int amount) => entity.heroData.ModifyExp(amount);
}
