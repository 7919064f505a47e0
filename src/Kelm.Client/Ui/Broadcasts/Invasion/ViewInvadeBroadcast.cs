namespace Kelm.Game;

/// <summary>Reports the own team's invasions and returns, and keeps a card for each enemy on the player's side.</summary>
public sealed class ViewInvadeBroadcast : BroadcastView<ScriptInvadeBroadcast>
{
    // Oldest first. Cards that have left are dropped when the next one comes.
    private readonly List<OwnInvadeBroadcastItem> mOwnItems = [];
    private readonly List<EnemyInvadeBroadcastItem> mEnemyItems = [];

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateInvadeBroadcast, EEventType.CloseInvadeBroadcast);
        Shows(EEventType.BattleInvadeSuccess, OnBattleInvadeSuccess);
        Shows(EEventType.BattleInvadeBackSuccess, OnBattleInvadeBackSuccess);
    }

    protected override void OnCloseData()
    {
        mOwnItems.ReleaseAll();
        mEnemyItems.ReleaseAll();
    }

    private void OnBattleInvadeSuccess(CoreEvent e)
    {
        if (Mirror.GetEntityInfo(e.int1) is not { HeroInfo: { } hero } entity)
        {
            return;
        }

        // An invader's card tells how long it stays on the player's side, which holds after a catch-up too; the own
        // team's card and the cue announce the moment of arrival.
        if (!Mirror.IsSameFaction(hero.FactionType))
        {
            AddEnemyCard(entity);
        }
        else if (!CatchUp.IsUnderWay)
        {
            AddOwnCard(entity, OwnInvadeBroadcastItem.Arriving);
        }

        if (Mirror.IsSelfHero(entity.Eid) && !CatchUp.IsUnderWay)
        {
            PlayGlobalSound(GlobalType.InvadeArrivedSoundId);
        }
    }

    private void OnBattleInvadeBackSuccess(CoreEvent e)
    {
        if (Mirror.GetEntityInfo(e.int1) is not { HeroInfo: { } hero } entity)
        {
            return;
        }

        if (!Mirror.IsSameFaction(hero.FactionType))
        {
            StayingEnemies().Find(card => card.GetEntityEid() == entity.Eid)?.SetDisappear();
        }
        else if (!CatchUp.IsUnderWay)
        {
            AddOwnCard(entity, e.int3);
        }

        if (Mirror.IsSelfHero(entity.Eid) && !CatchUp.IsUnderWay)
        {
            PlayGlobalSound(GlobalType.InvadeBackSoundId);
        }
    }

    private void AddOwnCard(EntityInfo hero, int kills)
    {
        if (
            CreateItem<OwnInvadeBroadcastItem>(ESubItemType.OwnInvadeBroadcastItem, mScript.rectOwnContent)
            is not { } card
        )
        {
            return;
        }

        card.Init(hero, kills);
        mOwnItems.RemoveAll(item => !item.IsBound);
        mOwnItems.LastOrDefault()?.SetDisappear();
        mOwnItems.Add(card);
    }

    private void AddEnemyCard(EntityInfo hero)
    {
        var card = CreateItem<EnemyInvadeBroadcastItem>(
            ESubItemType.EnemyInvadeBroadcastItem,
            mScript.rectEnemyContent
        );
        if (card is null)
        {
            return;
        }

        card.Init(hero);
        card.Leaving += CloseRanks;
        if (StayingEnemies() is [var first, .. var others])
        {
            first.ChangeToFirstMode();
            others.ForEach(other => other.MoveToRight());
            card.ChangeToDoubleInfoMode();
        }
        else
        {
            card.ChangeToSingleInfoMode();
        }
        mEnemyItems.RemoveAll(item => !item.IsBound);
        mEnemyItems.Add(card);
    }

    private List<EnemyInvadeBroadcastItem> StayingEnemies() => mEnemyItems.FindAll(card => card.IsStaying);

    /// <summary>An invader has gone home or run out of time: a neighbour's card takes over.</summary>
    private void CloseRanks(EnemyInvadeBroadcastItem leaving)
    {
        var cards = StayingEnemies();
        var index = cards.IndexOf(leaving);
        foreach (var older in cards.Take(index))
        {
            older.MoveToLeft();
        }

        if (index == 0)
        {
            cards.ElementAtOrDefault(1)?.ChangeToSingleInfoMode();
        }
        else if (index == cards.Count - 1)
        {
            cards[index - 1].ChangeToSingleInfoMode();
        }
    }
}
