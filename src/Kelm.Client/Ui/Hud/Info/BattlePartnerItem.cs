/*
 * Draws one team-mate's row from the hero record, which each update method reads again when
 * called, so the owner has to call the matching one after a change. Binding fills the whole row
 * and starts it as not invading. Two independent tickers count the revival and the invasion down;
 * each is killed before it is replaced, and both are killed on release.
 */
namespace Kelm.Game;

/// <summary>One team-mate, with the seconds until they revive or come back from an invasion.</summary>
/// <param name="hero">The mirror's live record.</param>
public sealed class BattlePartnerItem(int eid, HeroInfo hero) : ItemBase<ScriptBattlePartnerItem>
{
    private const float HealthBarWidth = 80;

    private Tween? mDeadSequence;
    private Tween? mInvadeCDSequence;

    private static BattleInvadeSystem? Invasions => BattleSystem.Instance.BattleInvadeSystem;

    /// <summary>
    /// The bar's width is the health's share of 80: 30 of 120 gives 20, and a maximum of 0 gives an
    /// empty bar.
    /// </summary>
    public void UpdateHeroHealth() =>
        mScript.imgHeroHealth.RectTransform.SetSize(
            Axis.Horizontal,
            HudUtils.Fraction(hero.CurHealth, hero.MaxHealth) * HealthBarWidth
        );

    public void UpdateHeroLevel() => mScript.textHeroLevel.Value = HudUtils.Digits(hero.Level);

    public void UpdateHeroState()
    {
        var isDead = hero.CharState == (int)CharStateType.Dead;
        UIUtils.SetActive(mScript.imgDeadMask, isDead);
        UIUtils.SetActive(mScript.textDeadTime, isDead);
        // Done before the early return, so that a revival stops the count and a second call while
        // dead does not leave two running.
        mDeadSequence?.Kill();
        if (!isDead)
        {
            return;
        }

        // Read once in milliseconds, then counted down locally by the ticker: 5,400 starts at 5,
        // and the text stops at 0.
        var left = hero.ReviveTime / 1000;
        mScript.textDeadTime.Value = HudUtils.Digits(left);
        mDeadSequence = HudUtils.Every(1, () => mScript.textDeadTime.Value = HudUtils.Digits(Math.Max(--left, 0)));
    }

    public void UpdateHeroInvadeState(bool isInvading)
    {
        UIUtils.SetActive(mScript.rectTeamerInvadeTime, isInvading);
        mInvadeCDSequence?.Kill();
        if (!isInvading)
        {
            return;
        }

        // Without an invasion system the start becomes int.MaxValue, which InvadeSecondsLeft turns
        // into 0 seconds.
        var since = Invasions?.GetPlayerInvadeTimeStamp((FactionType)hero.FactionType, hero.Uid) ?? int.MaxValue;
        mScript.textTeamerInvadeTime.Value = TimeMgr.Instance.SecondToTimeString(
            HudUtils.InvadeSecondsLeft(since),
            ETimeStringType.Min_Sec
        );
        mInvadeCDSequence = HudUtils.Every(1, () => TeamerInvadeTimeTick(since));
    }

    protected override void OnBind()
    {
        if (Table.Instance.GetHeroProp(hero.HeroId) is { } prop)
        {
            SetSprite(mScript.heroIcon, UIUtils.GetHeroCircleIcon(prop.IconCircle));
        }
        else
        {
            SLogger.ErrorFormat("HeroProp is null, HeroId:{0}", hero.HeroId);
        }

        if (HudUtils.NickNameOf(hero) is { } nickName)
        {
            mScript.textPlayerNickName.Value = nickName;
        }

        UpdateHeroState();
        UpdateHeroHealth();
        UpdateHeroLevel();
        UpdateHeroInvadeState(false);
    }

    protected override void OnRelease()
    {
        mDeadSequence?.Kill();
        mInvadeCDSequence?.Kill();
    }

    private void TeamerInvadeTimeTick(int since)
    {
        // While this holds, the text keeps its last value and the ticker runs on.
        if (Invasions?.IsHeroInInvadeOverMax(eid) == true)
        {
            return;
        }

        var left = HudUtils.InvadeSecondsLeft(since);
        mScript.textTeamerInvadeTime.Value = $"{left}S";
        // The row closes itself at 0, which also kills the ticker that made this call.
        if (left == 0)
        {
            UpdateHeroInvadeState(false);
        }
    }
}
