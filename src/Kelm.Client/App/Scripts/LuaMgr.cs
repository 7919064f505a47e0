using System.Text;
using KeraLua;

namespace Kelm.Game;

/// <summary>Hosts game-level scripts, starting from the module "lua.main". It shares nothing with the battle's formulas.</summary>
public sealed class LuaMgr : Singleton<LuaMgr>
{
    private const float GCInterval = 1;
    private const string ModulePrefix = "lua.";

    // The searcher is Lua, so that a script's error never unwinds through a managed frame.
    private const string Bootstrap = """
        local read, pb = ...
        package.loaded.pb = pb
        table.insert(package.searchers, 2, function(name)
          local source = read(name)
          if source then return assert(load(source, "=" .. name, "t")) end
        end)
        require 'lua.main'
        """;

    // Held in a field, so that the collector keeps the delegate that native code calls.
    private static readonly LuaFunction ReadModule = state =>
    {
        var lua = Lua.FromIntPtr(state);
        lua.PushBuffer(Instance.LuaLoader(lua.ToString(1, callMetamethod: false) ?? ""));
        return 1;
    };

    private readonly List<string> mLoadedRes = [];
    private Lua? mLuaEnv;
    private float mLastGCTime;

    /// <summary>The script's entry points; null unless the main script ran.</summary>
    public LuaHandler? Handler { get; private set; }

    public void Init()
    {
        Game.Instance.SetUpdate(UpdateOrder.LuaMgr, Update);
        var lua = mLuaEnv = new() { Encoding = Encoding.UTF8 };
        lua.LoadString(Bootstrap, "main");
        lua.PushCFunction(ReadModule);
        LuaProtobuf.PushModule(lua);
        if (!LuaHandler.Call(lua, 2))
        {
            return;
        }

        var handler = new LuaHandler();
        Handler = handler.Init(lua) ? handler : null;
    }

    public void Release()
    {
        Game.Instance.SetUpdate(UpdateOrder.LuaMgr, null);
        ReleaseLua();
        mLuaEnv?.Dispose();
        (mLuaEnv, mLastGCTime) = (null, 0);
        ReleaseLoadedRes();
    }

    public void ReleaseLua()
    {
        Handler?.Release();
        Handler = null;
    }

    public void ReleaseLoadedRes()
    {
        mLoadedRes.ForEach(ResMgr.Instance.ReleaseResource);
        mLoadedRes.Clear();
    }

    public void Update()
    {
        mLastGCTime += Time.Delta;
        if (mLastGCTime > GCInterval)
        {
            mLastGCTime = 0;
            mLuaEnv?.GarbageCollector(LuaGC.Step, 0);
        }
        Handler?.LuaUpdate?.Invoke();
    }

    public void LateUpdate() => Handler?.LuaLateUpdate?.Invoke();

    private byte[]? LuaLoader(string filename)
    {
        var path = string.Format("/res/{0}.lua.txt", filename.Replace('.', '/'));
        if (!filename.StartsWith(ModulePrefix) || ResMgr.Instance.GetAllBytes(path) is not { } source)
        {
            return null;
        }

        mLoadedRes.Add(path);
        return source;
    }
}
