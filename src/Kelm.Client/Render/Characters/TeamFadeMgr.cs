/*
 * Turns the distance between the own hero and each tracked friendly unit into a fade for
 * RenderChar.SetFade. Init subscribes only when at least one of two global switches is on;
 * otherwise nothing is tracked and Update has no work. Create and destroy events keep the
 * dictionary and mSelf current, and Update reads positions from the entities held there.
 */
namespace Kelm.Game;

/// <summary>Fades friendly units that stand close to the player's hero, so that the hero stays in sight.</summary>
public sealed class TeamFadeMgr
{
    private const float Epsilon = 0.01f;

    private readonly Dictionary<int, FadeData> mFadeDict = [];
    private readonly EventScope mEvents = new();
    private EntityInfo? mSelf;
    private bool mFriendNpcFade;
    private bool mFriendHeroFade;

    public void Init()
    {
        mFriendNpcFade = Table.Instance.GetGlobalInt(GlobalType.FriendlyNpcFade) != 0;
        mFriendHeroFade = Table.Instance.GetGlobalInt(GlobalType.FriendlyHeroFade) != 0;
        if (!mFriendNpcFade && !mFriendHeroFade)
        {
            return;
        }

        mEvents.On(EEventType.BattleCreateChar, OnMsgCreateCharOrGroup);
        mEvents.On(EEventType.BattleDestoryChar, OnMsgDestroyCharOrGroup);
    }

    public void Release()
    {
        mEvents.Clear();
        mFadeDict.Clear();
        mSelf = null;
    }

    public void Update()
    {
        var (min, max) = (RenderMgr.Instance.MinFadeRadius, RenderMgr.Instance.MaxFadeRadius);
        foreach (var (eid, data) in mFadeDict)
        {
            // With no own hero the distance is as large as possible, which takes units back to no
            // fade.
            var distance = mSelf is null
                ? float.MaxValue
                : Vector3.Distance(data.Entity.WorldPosition, mSelf.WorldPosition);
            // With radii 2 and 6, a distance of 3 gives 0.25, 2 or less gives 0 and 8 gives 1.
            // Equal radii never reach the division, because the first two cases cover every
            // distance.
            var fade =
                distance <= min ? 0
                : distance > max ? 1
                : (distance - min) / (max - min);
            // LastFade stays at the last value sent, so small steps add up: after 0.500, a fade of
            // 0.504 is skipped but 0.512 is sent.
            if (MathF.Abs(data.LastFade - fade) < Epsilon)
            {
                continue;
            }

            data.LastFade = fade;
            BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(eid)?.SetFade(fade);
        }
    }

    private void OnMsgCreateCharOrGroup(CoreEvent e)
    {
        var mirror = BattleSystem.Instance;
        if (mirror.GetEntityInfo(e.int1) is not { } entity)
        {
            return;
        }

        var own = (int)mirror.GetSelfFactionType();
        // The own hero becomes the point to measure from and is not tracked for fading itself.
        if (mirror.IsSelfHero(e.int1))
        {
            mSelf = entity;
        }
        else if (
            (mFriendHeroFade && entity.HeroInfo?.FactionType == own)
            || (mFriendNpcFade && entity.NpcInfo?.FactionType == own)
        )
        {
            mFadeDict[e.int1] = new(entity);
        }
    }

    private void OnMsgDestroyCharOrGroup(CoreEvent e)
    {
        mFadeDict.Remove(e.int1);
        if (mSelf?.Eid == e.int1)
        {
            mSelf = null;
        }
    }

    /// <param name="entity">The mirror's live record, whose position is always the latest.</param>
    private sealed class FadeData(EntityInfo entity)
    {
        public EntityInfo Entity => entity;
        public float LastFade { get; set; }
    }
}
