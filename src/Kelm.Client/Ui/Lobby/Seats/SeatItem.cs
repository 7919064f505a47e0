using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

/// <summary>A team member on the battle page: a hero that can be turned, its cards, and the member's state.</summary>
public abstract class SeatItem<TScript>(float shadowScale) : ItemBase<TScript>
    where TScript : ScriptSeatItem
{
    private readonly UIHeroModel mModel = new();

    /// <summary>The record on show; null until a complete one was given.</summary>
    protected PlayerInfo? Info { get; private set; }

    protected bool HasModel => mModel.IsShown;

    /// <summary>Which of the hero's three placements on the battle page this seat uses.</summary>
    protected virtual int Placement => 0;

    public void UpdatePlayerInfo(PlayerInfo? record, bool isPrepare, bool isOnline)
    {
        if (!UpdateHero(record))
        {
            return;
        }

        UIUtils.SetActive(mScript.rectOfflineLogo, !isOnline);
        UIUtils.SetActive(mScript.rectPrepareLogo, isOnline && isPrepare);
    }

    /// <summary>Shows the record's fighting hero and cards. An incomplete record changes nothing, and gives false.</summary>
    public bool UpdateHero(PlayerInfo? record)
    {
        if (
            record
            is not {
                RoleInfo: not null,
                AccountInfo: not null,
                FightDataInfo.RankGradeInfo: not null,
                HeroSystemInfo: not null
            }
        )
        {
            return false;
        }

        Info = record;
        InitInfo(record);
        LoadModel(record.FightDataInfo.FightHeroId);
        InitSkills(record);
        return true;
    }

    public void ResetModelRot() => mModel.ResetTurn();

    /// <summary>The shadow lies on the page, the hero stands on it, and the rest of the seat is in front of both.</summary>
    public void UpdateLayer()
    {
        mViewBase?.SetChildLayer(mScript.imgFootShadow.SceneObject, 0);
        mViewBase?.SetChildLayer(mScript.rectModelNode.SceneObject, ViewPrepareBattle.StageLayer);
    }

    protected override void OnBind()
    {
        Listen(mScript.btnRank, OnClickBtnRank);
        Monitor(mScript.objModelDrag).onDrag += (_, pointer) => mModel.Turn(pointer.Delta.X * mScript.turnSpeed);
    }

    protected override void OnRelease() => mModel.Release();

    protected virtual void InitInfo(PlayerInfo record)
    {
        var team = PlayerSystem.Instance.TeamSystem;
        var hasTeammates = team is not null && team.IsInTeam() && team.GetTeamerCount() != 1;
        UIUtils.SetActive(
            mScript.rectCaptainLogo,
            hasTeammates && team?.TeamInfo?.TeamLeaderUid == record.AccountInfo.Uid
        );
        mScript.textCrown.Value = $"{UIUtils.GetSkillCardsRankExp(record)}";
    }

    private void LoadModel(int heroId)
    {
        if (!mModel.Show(heroId, mScript.rectModelNode, show => show.MainInterface.ElementAtOrDefault(Placement)))
        {
            return;
        }

        mScript.imgFootShadow.Transform.LocalScale = Vector3.One * shadowScale;
        UpdateLayer();
    }

    /// <summary>Draws every position, so that a card that has left the group takes its picture with it.</summary>
    private void InitSkills(PlayerInfo record)
    {
        var cardIds = CardsInUse(record);
        foreach (var (i, (icon, frame)) in mScript.imgSkillCardList.Zip(mScript.imgSkillCardQualityList).Index())
        {
            var card = i < cardIds.Count ? Table.Instance.GetSkillCardProp(cardIds[i]) : null;
            SetSprite(icon, card is null ? null : UIUtils.GetSkillCardIcon(card.SkillId));
            SetSprite(frame, card is null ? null : UIUtils.GetSkillCardQualityBg(card.Quality));
        }
    }

    private static IReadOnlyList<int> CardsInUse(PlayerInfo record)
    {
        var heroId = record.FightDataInfo.FightHeroId;
        if (!record.HeroSystemInfo.HeroInfoMap.TryGetValue(heroId, out var hero))
        {
            SLogger.ErrorFormat("Not obtain hero, heroId = {0}", heroId);
            return [];
        }
        if (!hero.SkillCardGroupInfoMap.TryGetValue(hero.UsedSkillCardGroupIdx, out var group))
        {
            SLogger.ErrorFormat("SkillCardGroupInfo is null, SkillCardGroupId = {0}", hero.UsedSkillCardGroupIdx);
            return [];
        }

        return group.SkillCardId;
    }

    private void OnClickBtnRank()
    {
        var at = mScript.rectRank.Position;
        EventMgr.Instance.Dispatch(
            EEventType.CreateInfoTips,
            LanMgr.Instance.GetText("team_rank_rule_info"),
            at.X,
            at.Y
        );
    }
}
