namespace Kelm.Game;

/// <summary>Follows a battle with the level's music, the listener's place and the announcer's comments.</summary>
public sealed partial class BattleAudioSystem
{
    private LevelProp? mLevelProp;

    public BattleVoiceOverSystem BattleVoiceOverSystem { get; } = new();

    private static BattleSystem Mirror => BattleSystem.Instance;
    private static AudioMgr Audio => AudioMgr.Instance;

    public void Init() => BattleVoiceOverSystem.Init();

    public void Release()
    {
        // Released with the battle still on screen, as at logout: the listener must not die with the hero's model.
        if (mLevelProp is not null)
        {
            ExitBattle();
        }

        BattleVoiceOverSystem.Release();
    }

    public void ExitBattle()
    {
        mLevelProp = null;
        Audio.ResetListenerParent();
        Audio.MusicMgr.StopMusic();
    }

    public void OnCreateTeam()
    {
        if (Mirror.GetBattleData() is not { } data)
        {
            return;
        }

        mLevelProp = Table.Instance.GetLevelProp(data.LevelId);
        if (mLevelProp is null)
        {
            SLogger.ErrorFormat("关卡数据为空:{0}", data.LevelId);
            return;
        }
        SetListenerParentToSelfHero();
        PlayLevelMusic(0);
    }

    public void OnEnterLevel() => Say(VoiceOverOptionType.LevelStartVoiceOverId);

    public void OnOpenLevelStartTips(int levelID)
    {
        if (Table.Instance.GetLevelProp(levelID) is { } level)
        {
            BattleVoiceOverSystem.PlayVoiceOver(level.StartTipsVoiceOverId);
        }
    }

    public void OnEnterCrazyMode()
    {
        PlayLevelMusic(1);
        Say(VoiceOverOptionType.EnterCrazyModeVoiceOverId);
    }

    public void OnHeroDead(int eid)
    {
        if (Mirror.IsSelfHero(eid))
        {
            Audio.SetListenerParentToCamera();
        }
    }

    public void OnHeroRevive(int eid)
    {
        if (!Mirror.IsSelfHero(eid))
        {
            return;
        }

        SetListenerParentToSelfHero();
        if (
            Mirror.GetHeroInfo(eid) is { } hero
            && Table.Instance.GetHeroProp(hero.HeroId) is { ReviveAudioId: not 0 } row
        )
        {
            Audio.SoundMgr.PlaySound(row.ReviveAudioId);
        }
    }

    public void OnLevelBroadcast(int id, int subID)
    {
        if (Table.Instance.GetLevelBroadcastProp(id, subID) is not { } broadcast)
        {
            return;
        }

        PlayLevelMusic(broadcast.LevelMusicIndex - 1);
        if (broadcast.VoiceOverId > 0)
        {
            BattleVoiceOverSystem.PlayVoiceOver(broadcast.VoiceOverId);
        }
    }

    public void OnQuickChatNtf(int groupEid, int quickChatId)
    {
        if (Mirror.GetHeroInfo(groupEid) is not { } sender)
        {
            SLogger.ErrorFormat("groupEntity is null.eid:{0}", groupEid);
            return;
        }
        if (!IsOurs(sender))
        {
            return;
        }

        if (Table.Instance.GetBattleQuickChatProp(quickChatId) is not { } chat)
        {
            SLogger.ErrorFormat("quickChatProp is null.id:{0}", quickChatId);
        }
        else if (chat.AudioId != 0)
        {
            Audio.SoundMgr.PlaySound(chat.AudioId);
        }
    }

    private static bool IsOurs(HeroInfo hero) => Mirror.IsSameFaction(hero.FactionType);

    private static int Option(VoiceOverOptionType key) => Table.Instance.GetVoiceOverOptionProp(key)?.Value ?? 0;

    private static void SetListenerParentToSelfHero()
    {
        var eid = Mirror.GetSelfHeroEid();
        if (Mirror.GetHeroInfo(eid) is null)
        {
            SLogger.ErrorFormat("get self group entityInfo fail. group_eid:{0}", eid);
        }
        else if (BattleRenderMgr.Instance.RenderCharMgr?.GetRenderChar(eid) is not { } character)
        {
            SLogger.ErrorFormat("get self group renderGroup fail. group_eid:{0}", eid);
        }
        else if (character.GetRenderModel() is not { } model)
        {
            SLogger.ErrorFormat("get self group renderEntityModel fail. group_eid:{0}", eid);
        }
        else if (model.GetTransform() is not { } transform)
        {
            SLogger.ErrorFormat("get self group transform fail. group_eid:{0}", eid);
        }
        else
        {
            Audio.SetListenerParentToTarget(transform);
        }
    }

    private void PlayLevelMusic(int index)
    {
        if (mLevelProp?.MusicIds is { } music && index >= 0 && index < music.Count)
        {
            Audio.MusicMgr.PlayMusic(music[index]);
        }
    }

    private void Say(VoiceOverOptionType key)
    {
        if (key != VoiceOverOptionType.None)
        {
            BattleVoiceOverSystem.PlayVoiceOver(Option(key));
        }
    }
}
