namespace Kelm.Game;

/// <summary>The front of the sound engine: its one listener, the objects that may carry sounds, and posting by row id.</summary>
public sealed class AudioMgr : Singleton<AudioMgr>
{
    private const string InitializerPath = "/res/audio/sound_initializer.prefab";
    private const string ListenerPath = "/res/audio/sound_listener.prefab";

    private readonly Dictionary<SceneObject, SoundEmitter> mEmitterDic = [];
    private SceneObject? mRootParent;
    private SoundInitializer? mInitializer;
    private SoundListener? mListener;

    // These exist even when the engine did not start, so that no screen has to ask; posting then only logs.
    public MusicMgr MusicMgr { get; } = new();
    public SoundMgr SoundMgr { get; } = new();
    public AudioSettingMgr AudioSettingMgr { get; } = new();

    public void Init(SceneObject mainObj)
    {
        mRootParent = mainObj;
        mInitializer = Install<SoundInitializer>(InitializerPath);
        mListener = mInitializer is null ? null : Install<SoundListener>(ListenerPath);
        if (mListener is null)
        {
            return;
        }

        TryAddEmitter(mListener.SceneObject);
        SoundEngine.AddBasePath(PathUtils.GetFullPathInPersistentAssetsRoot(SoundBank.Folder));
        MusicMgr.Init();
        AudioSettingMgr.Init();
    }

    public void Release()
    {
        MusicMgr.Release();
        AudioSettingMgr.Release();
        if (mInitializer is null || mListener is null)
        {
            return;
        }

        mEmitterDic.Remove(mListener.SceneObject);
        foreach (var (obj, emitter) in mEmitterDic.Where(entry => !entry.Value.IsDestroyed))
        {
            mListener.StopListening(emitter);
            SLogger.ErrorFormat("此物体没有取消注册Listener，name:{0}", obj.Name);
        }
        mEmitterDic.Clear();
        mInitializer.Terminate();
        Uninstall(mInitializer, InitializerPath);
        Uninstall(mListener, ListenerPath);
        (mInitializer, mListener, mRootParent) = (null, null, null);
    }

    public bool TryAddEmitter(SceneObject? obj)
    {
        if (!IsRunning() || obj == null || mEmitterDic.ContainsKey(obj))
        {
            return false;
        }

        mEmitterDic[obj] = obj.GetOrAddComponent<SoundEmitter>();
        mListener?.StartListening(mEmitterDic[obj]);
        return true;
    }

    public bool TryRemoveEmitter(SceneObject? obj)
    {
        if (!IsRunning() || obj is null || !mEmitterDic.Remove(obj, out var emitter))
        {
            return false;
        }

        mListener?.StopListening(emitter);
        return true;
    }

    public void SetListenerParentToTarget(Transform? target)
    {
        mListener?.Transform.SetParent(target);
        mListener?.Transform.ResetLocal();
    }

    public void SetListenerParentToCamera()
    {
        if (CameraBehaviour.Instance is not { } camera)
        {
            SLogger.Error("get camera transform fail");
            return;
        }
        mListener?.Transform.SetParent(camera.Transform);
        mListener?.Transform.Position = camera.GetLogicPosition();
    }

    public void ResetListenerParent() => SetListenerParentToTarget(mRootParent?.Transform);

    public void PostSoundEvent(int id, AudioEventPostType type) => PostSoundEvent(id, type, mListener?.SceneObject);

    public void PostSoundEvent(int id, AudioEventPostType type, SceneObject? obj)
    {
        if (!IsRunning())
        {
            return;
        }

        if (obj is null || !mEmitterDic.ContainsKey(obj))
        {
            SLogger.ErrorFormat("此物体没有注册Listener，name:{0}", obj?.Name);
        }
        else if (Table.Instance.GetAudioProp(id) is not { } row)
        {
            SLogger.ErrorFormat("音频数据为空，id:{0}", id);
        }
        else if (row.SoundBankName == "")
        {
            SLogger.ErrorFormat("音频数据SoundBank为空，id:{0}", id);
        }
        else if (row.EventIds.Count == 0)
        {
            SLogger.ErrorFormat("音频数据EventNames为空，id:{0}", id);
        }
        else
        {
            Post(row, type, obj);
        }
    }

    public void PostSoundEventToAllEmitter(int id, AudioEventPostType type)
    {
        foreach (var obj in mEmitterDic.Keys)
        {
            PostSoundEvent(id, type, obj);
        }
    }

    public void SetRTPCValue(string rtpc, int value) => SoundEngine.SetParameter(rtpc, value);

    private static void Post(AudioProp row, AudioEventPostType type, SceneObject obj)
    {
        if (!row.EventIds.TryGetValue((int)type, out var eventId))
        {
            if (type == AudioEventPostType.Play)
            {
                SLogger.InfoFormat("此音频数据没有配置对应事件，id:{0}, event_post_type:{1}", row.Id, type);
            }

            return;
        }
        // A bank loaded on demand stays loaded until the loader is released.
        if (ResMgr.Instance.IsSoundBankLoaded(row.SoundBankName) || ResMgr.Instance.LoadSoundBank(row.SoundBankName))
        {
            SoundEngine.PostEvent(eventId, obj);
        }
    }

    private static bool IsRunning()
    {
        if (!SoundEngine.IsInitialized)
        {
            SLogger.Error("The sound engine has not been initialised yet.");
        }

        return SoundEngine.IsInitialized;
    }

    private T? Install<T>(string path)
        where T : Component
    {
        var instance = ResMgr.Instance.GetPrefabInstance(path);
        instance?.Transform.SetParent(mRootParent?.Transform, keepWorld: false);
        var component = instance?.GetComponent<T>();
        if (component is null)
        {
            SLogger.ErrorFormat("The template {0} is missing, or has no {1}.", path, typeof(T).Name);
        }

        return component;
    }

    private static void Uninstall(Component component, string path)
    {
        component.SceneObject.Destroy();
        ResMgr.Instance.ReleaseResource(path);
    }
}
