using BattleAgainStatus = ProtoComm.BattleAgainStatus;

namespace Kelm.Game;

/// <summary>A member of the own team on the result page: their hero, name, badge, friend button and vote.</summary>
public sealed class SettlementHeroItem : ItemBase<ScriptSettlementHeroItem>
{
    private const int DefaultSkin = 1;
    private const float OwnDepth = -300;
    private const float TeamerDepth = -200;
    private const string VictoryClip = "victory";

    private FighterData? mFighterData;
    private UIRenderModel? mModel;

    private static SocialSystem? Social => PlayerSystem.Instance.SocialSystem;

    // A robot takes its seat for one battle only: it has no say in another, where the server counts it as gone.
    private bool HasVote => mFighterData is { IsRobot: false };

    /// <param name="idx">The place on the screen; 0 is the player's own.</param>
    public void Init(int idx, FighterData fighter, bool isMvp, bool isVictory)
    {
        mFighterData = fighter;
        var name = mScript.textPlayerName;
        name.Value = fighter.NickName;
        name.RectTransform.AnchoredPosition = isMvp ? mScript.mvpPos : mScript.normalPos;
        // The best player's badge stands beside the name: the own name keeps its colour with it, so that the player
        // still finds it at a glance.
        if (fighter.Uid == PlayerSystem.Instance.GetUID())
        {
            name.Color = mScript.selfNameColor;
        }

        mScript.textPlayerCrown.Value = $"{fighter.CrownNum}";
        UIUtils.SetActive(mScript.rectMvp, isMvp && isVictory);
        UIUtils.SetActive(mScript.rectSMvp, isMvp && !isVictory);
        UpdateFriendState();
        ShowBattleAgainState(true);
        LoadModel(fighter.Hero, idx);
        if (isVictory)
        {
            Cheer();
        }
    }

    public void UpdateFriendState()
    {
        if (mFighterData is not { Uid: var uid })
        {
            return;
        }

        var isStranger = uid != PlayerSystem.Instance.GetUID() && Social?.IsFriend(uid) == false;
        var isAsked = Social?.IsPlayerAlreadySendReq(uid) == true;
        UIUtils.SetActive(mScript.btnAddFriend, isStranger && !isAsked);
        UIUtils.SetActive(mScript.alreadyApplyFriend, isStranger && isAsked);
    }

    public void HideFriendRect()
    {
        UIUtils.SetActive(mScript.btnAddFriend, false);
        UIUtils.SetActive(mScript.alreadyApplyFriend, false);
    }

    public void UpdateBattleAgainState(BattleAgainStatus status)
    {
        if (!Enum.IsDefined(status))
        {
            return;
        }

        UIUtils.SetActive(mScript.battleAgainStateWaitting, status == BattleAgainStatus.Invalid);
        UIUtils.SetActive(mScript.battleAgainStateConfirm, status == BattleAgainStatus.Confirm);
        UIUtils.SetActive(mScript.battleAgainStateLeave, status == BattleAgainStatus.Leave);
    }

    public void ShowBattleAgainState(bool isShown) =>
        UIUtils.SetActive(mScript.battleAgainStateNode, isShown && HasVote);

    public void SetBattleAgainStateNode(float y) => mScript.battleAgainStateNode.AnchoredPosition = new(0, y);

    protected override void OnBind()
    {
        Listen(mScript.btnAddFriend, OnClickAddFriend);

        // The template goes on to serve another player.
        var (name, holder) = (mScript.textPlayerName, mScript.rectModelNode);
        var (color, place) = (name.Color, holder.AnchoredPosition);
        AtRelease(() => (name.Color, holder.AnchoredPosition) = (color, place));
    }

    protected override void OnRelease()
    {
        if (mFighterData is { } fighter)
        {
            Social?.ClearAlreadySendFriendList(fighter.Uid);
        }

        mFighterData = null;
        if (mModel is { } model)
        {
            UIRenderModelLayer.ResetHeroLayer(model);
            GiveBack(model);
        }
        mModel = null;
    }

    private static void GiveBack(UIRenderModel model)
    {
        model.Release();
        RenderPool<UIRenderModel>.Instance.Return(model);
    }

    private void LoadModel(int heroId, int idx)
    {
        if (Table.Instance.GetHeroProp(heroId) is not { } hero)
        {
            SLogger.ErrorFormat("HeroProp is null, heroId = {0}", heroId);
            return;
        }
        if (Table.Instance.GetHeroShowProp(heroId)?.Settlement.ElementAtOrDefault(idx) is not { } show)
        {
            SLogger.ErrorFormat("HeroShowProp is null, heroId = {0}", heroId);
            return;
        }
        var model = RenderPool<UIRenderModel>.Instance.Get();
        if (!model.Init(hero.Model, DefaultSkin, mScript.rectModelNode))
        {
            GiveBack(model);
            return;
        }
        mModel = model;
        model.SetScale(show.Scale);
        model.SetLocalPosition(new(0, 0, idx == 0 ? OwnDepth : TeamerDepth));
        model.SetLocalRotation(Quaternion.Euler(0, show.RotY, 0));
        UIRenderModelLayer.SetHeroLayer(model);
        SortAboveScreen();
        mScript.rectModelNode.AnchoredPosition += new Vector2(show.PosX, show.PosY);
    }

    /// <summary>Sorts the hero just above its screen's graphics, again whenever the screen's own order changes.</summary>
    public void SortAboveScreen()
    {
        mViewBase?.SetChildLayer(mModel?.GetSceneObject(), 1);

        // The vote hangs over the hero's head, where a cheering hero swings its prop.
        mViewBase?.SetChildLayer(mScript.battleAgainStateNode.SceneObject, 2);
    }

    private void Cheer() => mModel?.PlayAnimation(VictoryClip, callback: Cheer);

    private void OnClickAddFriend()
    {
        if (mFighterData is { } fighter)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateFriendRequest, fighter.Uid, fighter.NickName);
        }
    }
}
