/*
 * Fills one fighter's card and keeps its progress up to date. InitItem chooses the background and
 * name colour from faction and uid, then has ShowHero and ShowSkillCards look up the tables and
 * set the icons. Only when both succeed does it draw zero percent; later values come in through
 * UpdateProgress, which skips a value equal to mProgress.
 */
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

/// <summary>A fighter's card on the loading screen: hero, name, skill cards and progress.</summary>
public sealed class BattleLoadingItem : ItemBase<ScriptBattleLoadingItem>
{
    private const string OwnNameColor = "#00ff00";
    private const string OtherNameColor = "#000000";

    /// <summary>
    /// No real percentage, so that the first UpdateProgress(0) is not taken for a repeat and gets
    /// drawn.
    /// </summary>
    private int mProgress = -1;

    public void InitItem(FighterData fighter)
    {
        var mirror = BattleSystem.Instance;
        var isAlly = mirror.IsSameFaction(BattleSystem.GetFactionType((TeamFlag)fighter.TeamFlag));
        // The own fighter is the battle's own uid, not the logged-in player's: practice battles give the player
        // their own local uid, so matching the account would leave the own name black there.
        var isSelf = isAlly && fighter.Uid == mirror.SelfUid;
        // Exactly one of the three backgrounds is active: isSelf implies isAlly, so the own
        // fighter is excluded from the teammate case and an enemy matches only the last.
        UIUtils.SetActive(mScript.imgOwnBg, isSelf);
        UIUtils.SetActive(mScript.imgTeamerBg, isAlly && !isSelf);
        UIUtils.SetActive(mScript.imgEnemyBg, !isAlly);
        mScript.textNickName.Value = fighter.NickName;
        mScript.textNickName.Color = UIUtils.String2Color(isSelf ? OwnNameColor : OtherNameColor);
        // Stops at the first failure: without a hero entry neither the skill cards nor the
        // starting progress are set.
        if (ShowHero(fighter.Hero) && ShowSkillCards(fighter.InitSkills))
        {
            UpdateProgress(0);
        }
    }

    public void UpdateProgress(int percent)
    {
        if (percent == mProgress)
        {
            return;
        }

        mProgress = percent;
        // The bar takes a fraction and the label the whole number: 40 gives 0.4 and "40%".
        mScript.imgProgress.FillAmount = percent / 100f;
        mScript.textProgress.Value = $"{percent}%";
    }

    private bool ShowHero(int heroId)
    {
        if (Table.Instance.GetHeroProp(heroId) is not { } hero)
        {
            SLogger.ErrorFormat("HeroProp is null, heroID:{0}", heroId);
            return false;
        }
        mScript.textHeroName.Value = LanMgr.Instance.GetText(hero.NameTextId);
        SetSprite(mScript.heroIcon, UIUtils.GetHeroBigIcon(hero.Icon));
        return true;
    }

    private bool ShowSkillCards(IEnumerable<int> cardIds)
    {
        // The three lists are walked in step and the shortest ends the loop, so skill cards beyond
        // the available images are not drawn.
        foreach (var (cardId, icon, frame) in cardIds.Zip(mScript.imgSkillList, mScript.imgSkillQualityList))
        {
            if (Table.Instance.GetSkillCardProp(cardId) is not { } card)
            {
                SLogger.ErrorFormat("skillCard is null, skillCardId:{0}", cardId);
                // Cards before the missing one keep their icons; those after it are not reached.
                return false;
            }
            SetSprite(icon, UIUtils.GetSkillCardIcon(card.SkillId));
            SetSprite(frame, UIUtils.GetSkillCardQualityBg(card.Quality));
        }
        return true;
    }
}
