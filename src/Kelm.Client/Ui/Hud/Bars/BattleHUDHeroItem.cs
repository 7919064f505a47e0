namespace Kelm.Game;

/// <summary>A hero's bar: green for the player, blue for a team-mate, red for an enemy.</summary>
public sealed class BattleHUDHeroItem(BattleHUDSetup setup) : BattleHUDItem(setup)
{
    protected override BattleHUDSlider HealthBar => Look.Bar;

    // The level's ring on the left, the bar, the name over them and, while gathering, the gather bar over all.
    private static readonly HudStackBox Room = new(-97, 88, 8, 88);
    private const float GatheringTop = 116;

    private Tween? mSequence;

    // A long name reaches past the ring and the bar on either side: what the bar covers takes in its letters, so that
    // a panel over the name's ends alone moves the bar as well.
    private HudStackBox mRoom = Room;

    public override HudStackBox? StackBox =>
        Hero.IsPickGatherItem ? mRoom with { Top = Math.Max(mRoom.Top, GatheringTop) } : mRoom;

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
        mRoom = WithName(Room);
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

    // The room grown to hold the name's letters, in the bar's own units around the point over its owner.
    private HudStackBox WithName(HudStackBox room)
    {
        var (name, bar) = (Script.playerName, mScript.Rect);
        var letters = name.LetterBounds;
        if (letters.Width <= 0)
        {
            return room;
        }

        var a = bar.InverseTransformPoint(
            name.RectTransform.TransformPoint(new Vector3(letters.XMin, letters.YMin, 0))
        );
        var b = bar.InverseTransformPoint(
            name.RectTransform.TransformPoint(new Vector3(letters.XMax, letters.YMax, 0))
        );
        return new(
            Math.Min(room.Left, Math.Min(a.X, b.X)),
            Math.Max(room.Right, Math.Max(a.X, b.X)),
            Math.Min(room.Bottom, Math.Min(a.Y, b.Y)),
            Math.Max(room.Top, Math.Max(a.Y, b.Y))
        );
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
