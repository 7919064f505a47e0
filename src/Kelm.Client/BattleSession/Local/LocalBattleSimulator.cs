/*
 * Sets up and runs a practice battle from a level, a team size and a side, which have to be set
 * before Enter. Enter builds the fighters through InitData, passes them to the base class's
 * TryEnter and then opens the loading screen. Once the battle has started, each update makes
 * frames in the base class, and Send routes them through mNetwork, which hands them to BattleMgr
 * at once or after a delay. Reset puts the settings back to their defaults and drops mNetwork.
 */
using Google.Protobuf.Collections;
using Kelm.Battle;
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;
using ReportLoadingItem = ProtoPkg.ReportLoadingItem;
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

/// <summary>The practice battle, played without signing in: the chosen hero with and against robot copies of itself.</summary>
public sealed class LocalBattleSimulator : LocalBattleBase<LocalBattleSimulator>
{
    private const int DefaultLevelId = 1;
    private const int DefaultTeamHeroCount = 3;
    /// <summary>
    /// Goes to the team opposite the player, so with IsRedSide it numbers the blue team. Starting
    /// at 10 keeps it clear of the player's team, which has uids 1 to 3.
    /// </summary>
    private const ulong FirstRedUid = 10;

    private static readonly string[] BlueNames = ["Apple", "Banana", "Orange"];
    private static readonly string[] RedNames = ["Cat", "Pig", "Dog"];

    private NetDelaySimulator? mNetwork;

    /// <summary>Holds for one battle.</summary>
    public int LevelId { get; set; } = DefaultLevelId;

    /// <summary>At most three.</summary>
    public int TeamHeroCount { get; set; } = DefaultTeamHeroCount;

    /// <summary>Seats the player on the red team, for one battle; blue by default.</summary>
    public bool IsRedSide { get; set; }

    protected override EGameState HomeState => EGameState.Login;

    public void SetLevelId(int levelId) => LevelId = levelId;

    public void Enter()
    {
        if (IsPrepared)
        {
            return;
        }

        var heroId = LocalPlayerSystem.Instance.GetSelectHeroId();
        if (heroId < 0)
        {
            SLogger.Error("出战英雄为空");
            return;
        }
        if (!TryEnter(InitData(heroId), isGuideLevel: false))
        {
            return;
        }

        // Send drops frames while this is null, so it has to exist before the battle makes its
        // first one.
        mNetwork = new(BattleMgr.Instance.AddFrame);
        // TryEnter closes the open UI, so the loading screen is asked for only after it.
        EventMgr.Instance.Dispatch(EEventType.CreateBattleLoading, BattleData, SelfTeamFlag);
    }

    public override void Release()
    {
        if (IsPrepared)
        {
            base.Release();
        }
    }

    /// <summary>Back to the practice lobby that the battle was started from, rather than to the title.</summary>
    protected override void Exit()
    {
        base.Exit();
        // Checked after the base class has left the battle. A player who is signed in, or a game
        // in another state, is left where the base class put it.
        if (GameStateMgr.Instance.IsInState(EGameState.Login) && !LoginSystem.Instance.IsLogin())
        {
            EventMgr.Instance.Dispatch(EEventType.CloseLogin);
            EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
        }
    }

    // As a match does once loaded: the screen takes the shape kept from the last practice battle.
    protected override void OnBattleStart()
    {
        base.OnBattleStart();
        BattleSystem.Instance.BattleLayoutMgr?.UpdateOrientation();
    }

    protected override void GenerateFrame()
    {
        // New frames reach mNetwork before its clock moves on, so a frame held in this update can
        // still be delivered in it if the spell runs out.
        base.GenerateFrame();
        mNetwork?.Update(Time.Delta);
    }

    protected override void Send(BattleFrameNtf frame) => mNetwork?.Send(frame);

    protected override void ShowLoadProgress(int percent)
    {
        // Robots have nothing of their own to load, so each fighter shows the player's percentage.
        RepeatedField<ReportLoadingItem> items =
        [
            .. BattleData?.Fighters.Select(fighter => new ReportLoadingItem
            {
                Uid = fighter.Uid,
                LoadingValue = percent,
            }) ?? [],
        ];
        EventMgr.Instance.Dispatch(EEventType.UpdateBattleLoading, items);
    }

    protected override void Reset()
    {
        base.Reset();
        (LevelId, TeamHeroCount, IsRedSide, mNetwork) = (DefaultLevelId, DefaultTeamHeroCount, false, null);
    }

    private BattleData? InitData(int heroId)
    {
        if (NewBattleData(LevelId) is not { } data)
        {
            return null;
        }

        if (LocalPlayerSystem.Instance.GetUsedSkills(heroId) is not { } cards)
        {
            // The data goes back without fighters; TryEnter then finds no PlayerUid in it and
            // refuses the battle.
            SLogger.Error("SelectSkills is null");
            return data;
        }
        // Blue is added first on either side, so with full teams a red player has uid 1 but seat
        // index 3. By default blue gets uids 1 to 3 and red 10 to 12.
        AddTeam(TeamFlag.TeamBlue, IsRedSide ? FirstRedUid : PlayerUid, BlueNames);
        AddTeam(TeamFlag.TeamRed, IsRedSide ? PlayerUid : FirstRedUid, RedNames);
        return data;

        void AddTeam(TeamFlag team, ulong uid, string[] names)
        {
            // Take stops at the three names however large TeamHeroCount is; at zero or below the
            // team stays empty.
            foreach (var name in names.Take(TeamHeroCount))
            {
                var fighter = new FighterData
                {
                    Uid = uid++,
                    NickName = name,
                    TeamFlag = (int)team,
                    Hero = heroId,
                    CrownNum = 1,
                };
                if (fighter.Uid != PlayerUid)
                {
                    (fighter.IsRobot, fighter.AiLevel, fighter.AiModel) = (
                        true,
                        HeroDecisionAgent.LevelModel,
                        HeroDecisionAgent.PreferModel
                    );
                }

                data.Fighters.Add(fighter.WithCards(cards));
            }
        }
    }
}
