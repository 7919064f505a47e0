/*
 * Fills one hero's row and refreshes its figures on request. InitShow has to come first: it keeps
 * the entity's HeroInfo, from which the other methods read, apart from UpdateCrystal, which is
 * handed its number. ShowHeroState stores the last shown state in mIsAlive, and Update counts down
 * the revive time while that is false.
 */
namespace Kelm.Game;

/// <summary>A hero's row of the statistics, read live from the mirror.</summary>
public sealed class BattleStatisticsItem : ItemBase<ScriptBattlestatisticsItem>
{
    private HeroInfo mHero = new();
    private bool mIsAlive = true;

    /// <summary>
    /// The entity must have a HeroInfo; the view checks this before it creates a row.
    /// </summary>
    public void InitShow(EntityInfo entity)
    {
        mHero = entity.HeroInfo;
        var mirror = BattleSystem.Instance;
        var side = mirror.GetHeroOutlineType(entity);
        Show(side == OutlineType.Self, mScript.imgSelfBg, mScript.imgGreenFrame);
        Show(side == OutlineType.Team, mScript.imgTeamerBg, mScript.imgBlueFrame);
        Show(side == OutlineType.Enemy, mScript.imgEnemyBg, mScript.imgRedFrame);

        if (Table.Instance.GetHeroProp(mHero.HeroId) is not { } hero)
        {
            SLogger.ErrorFormat("HeroProp is null, ID:{0}", mHero.HeroId);
            return;
        }
        SetSprite(mScript.imgHeroIcon, UIUtils.GetHeroCircleIcon(hero.Icon));
        // Comes before the fighter lookup, so a row without fighter data still shows its icon and
        // state.
        ShowHeroState(IsAlive);

        if (mirror.GetFighterData(mHero.Uid) is not { } fighter)
        {
            SLogger.ErrorFormat("FighterData is null, uid:{0}", mHero.Uid);
            return;
        }
        mScript.textPlayerName.Value = fighter.NickName;
        UpdateKDA();
        UpdateLv();
        UpdateCrystal(mHero.Crystal);
    }

    public void UpdateKDA()
    {
        var figures = mHero.StatisticsData ?? new();
        mScript.textKillNum.Value = $"{figures.Kill}";
        mScript.textDeadNum.Value = $"{figures.Dead}";
        mScript.textAssistNum.Value = $"{figures.Assist}";
    }

    public void UpdateLv() => mScript.textLevel.Value = LanMgr.Instance.Format("hero_level_desc", mHero.Level);

    public void UpdateCrystal(int crystal) => mScript.textCrystalNum.Value = $"{crystal}";

    public void UpdateHeroState()
    {
        if (IsAlive)
        {
            // The hidden countdown goes back to the full wait, so that the next death starts it afresh.
            mScript.textDeadTime.Value = $"{mHero.ReviveTime}";
        }

        ShowHeroState(IsAlive);
    }

    public void Update()
    {
        if (mIsAlive)
        {
            return;
        }

        // Milliseconds until revival. With a ReviveTime of 5000, a DeadTimestamp of 60000 and a
        // BattleTime of 62300, 2700 are left and 3 is shown; once the time has passed, it stays at
        // 0.
        var left = mHero.ReviveTime + mHero.DeadTimestamp - BattleSystem.Instance.BattleTime;
        var text = $"{Math.Max(0, (int)MathF.Ceiling(left / 1000f))}";
        // The number changes once a second but this runs on every update, so an unchanged text is
        // not written again.
        if (!string.Equals(text, mScript.textDeadTime.Value, StringComparison.Ordinal))
        {
            mScript.textDeadTime.Value = text;
        }
    }

    private bool IsAlive => mHero.CharState != (int)CharStateType.Dead;

    private void ShowHeroState(bool isAlive)
    {
        // Must be set before Update runs below, so that a hero just fallen gets the countdown at
        // once.
        mIsAlive = isAlive;
        UIUtils.SetActive(mScript.imgDeadBg, !isAlive);
        Update();
    }

    private static void Show(bool isShown, Image background, Image frame)
    {
        UIUtils.SetActive(background, isShown);
        UIUtils.SetActive(frame, isShown);
    }
}
