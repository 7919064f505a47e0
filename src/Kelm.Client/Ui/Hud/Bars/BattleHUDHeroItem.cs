namespace Kelm.Game;

/// <summary>A hero's bar: green for the player, blue for a team-mate, red for an enemy.</summary>
public sealed class BattleHUDHeroItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    protected override BattleHUDSlider HealthBar => Look.Bar;

    // The level's ring on the left, the bar, the name over them and, while gathering, the gather bar over all.
    private static readonly HudStackBox Room = new(-97, 88, 8, 88);
    private static readonly HudStackBox GatheringRoom = Room with { Top = 116 };

    private Tween? mSequence;

    public override HudStackBox? StackBox => Hero.IsPickGatherItem ? GatheringRoom : Room;

    private ScriptBattleHUDHeroItem Script => (ScriptBattleHUDHeroItem)mScript;

    private HeroInfo Hero => Entity.HeroInfo;

    private (BattleHUDSlider Bar, Color Name) Look =>
        !Mirror.IsSameFaction(Hero.FactionType) ? (Script.imageRedHealth, Script.EnemyNameColor)
        : Mirror.IsSelfHero(Entity.Eid) ? (Script.imageGreenHealth, Script.SelfNameColor)
        : (Script.imageBlueHealth, Script.TeamerNameColor);

    /// <summary>The mirror has marked the pickup before telling it; the bar refreshes until the pickup's end.</summary>
    public void GatherItemPickupStart()
    {
        if (!IsBound)
        {
            return;
        }

        mSequence?.Kill();
        var seconds = (Hero.PickupTotalTime + Hero.StartPickTimeStamp - Mirror.BattleTime) / 1000f;
        mSequence = Tweens.Sequence().AppendInterval(Math.Max(0, seconds)).OnUpdate(UpdateGatherProcess);
    }

    public void GatherItemPickupBreak()
    {
        if (!IsBound)
        {
            return;
        }

        UpdateGatherProcess();
        mSequence?.Kill();
        mSequence = null;
    }

    public void UpdateHeroLevelAndExp(int level, int curExp)
    {
        if (!IsBound)
        {
            return;
        }

        Script.textLevel.Value = HudUtils.Digits(level);
        if (level == Table.Instance.MaxHeroLevel)
        {
            Script.expImage.FillAmount = 1;
        }
        else if (Table.Instance.GetHeroLvProp(level) is { } prop)
        {
            Script.expImage.FillAmount = HudUtils.Fraction(curExp, prop.NeedExp);
        }
        else
        {
            SLogger.ErrorFormat("GetHeroLvProp is null.level:{0}", level);
        }
    }

    protected override void OnBind()
    {
        base.OnBind();
        foreach (
            var bar in (ReadOnlySpan<BattleHUDSlider>)
                [Script.imageGreenHealth, Script.imageBlueHealth, Script.imageRedHealth]
        )
        {
            UIUtils.SetActive(bar, bar == HealthBar);
        }

        (Script.playerName.Value, Script.playerName.Color) = (HudUtils.NickNameOf(Hero), Look.Name);
        UpdateHeroLevelAndExp(Hero.Level, Hero.CurExp);
        if (Hero.IsPickGatherItem)
        {
            GatherItemPickupStart();
        }
        else
        {
            GatherItemPickupBreak();
        }
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        mSequence?.Kill();
        mSequence = null;
    }

    private void UpdateGatherProcess()
    {
        UIUtils.SetActive(Script.sliderGather, Hero.IsPickGatherItem);
        if (Hero.IsPickGatherItem)
        {
            Script.sliderGather.Value = HudUtils.Fraction(
                Mirror.BattleTime - Hero.StartPickTimeStamp,
                Hero.PickupTotalTime
            );
        }
    }
}
