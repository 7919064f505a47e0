/*
 * Binds the main script's global functions and tables to managed delegates and interfaces. Init
 * keeps each global it finds as a registry reference, and every later call pushes that reference
 * again. Calls into the script go through Call, which runs them protected, so a script error is
 * logged rather than thrown. Release invokes the script's own function, so it must run before the
 * Lua state is disposed.
 */
using KeraLua;

namespace Kelm.Game;

/// <summary>The entry points that the main script defines as globals. A failing call is logged.</summary>
public sealed class LuaHandler
{
    private Action? mReleaseLua;

    public Action? LuaUpdate { get; private set; }
    public Action? LuaLateUpdate { get; private set; }
    public ILuaEventMgr? LuaEventMgr { get; private set; }
    public ILuaMsgHandler? LuaMsgHandler { get; private set; }

    /// <returns>False when the script's "init" failed.</returns>
    public bool Init(Lua lua)
    {
        (mReleaseLua, LuaUpdate, LuaLateUpdate) = (
            Function(lua, "release"),
            Function(lua, "update"),
            Function(lua, "late_update")
        );
        // The three functions above are already referenced, so an "init" that reassigns "update"
        // does not change which one runs. A script without "init" passes.
        if (Global(lua, "init", LuaType.Function) is { } init && !Call(Push(lua, init), 0))
        {
            return false;
        }
        // Read after "init", which may be what creates them.
        LuaEventMgr = Global(lua, "event_mgr", LuaType.Table) is { } events ? new ScriptObject(lua, events) : null;
        LuaMsgHandler = Global(lua, "msg_handler", LuaType.Table) is { } messages
            ? new ScriptObject(lua, messages)
            : null;
        return true;
    }

    public void Release()
    {
        mReleaseLua?.Invoke();
        (mReleaseLua, LuaUpdate, LuaLateUpdate, LuaEventMgr, LuaMsgHandler) = (null, null, null, null, null);
    }

    /// <summary>
    /// Expects the function on the stack with its arguments above it, and removes them all, whether
    /// the call succeeds or fails.
    /// </summary>
    internal static bool Call(Lua lua, int arguments)
    {
        if (lua.PCall(arguments, 0, 0) == LuaStatus.OK)
        {
            return true;
        }

        SLogger.ErrorFormat("{0}", lua.ToString(-1, callMetamethod: false));
        lua.Pop(1);
        return false;
    }

    private static Action? Function(Lua lua, string name) =>
        Global(lua, name, LuaType.Function) is { } function ? () => Call(Push(lua, function), 0) : null;

    /// <summary>A lasting reference to a global of that type.</summary>
    private static int? Global(Lua lua, string name, LuaType type)
    {
        if (lua.GetGlobal(name) == type)
        {
            // Ref pops the value, so both paths leave the stack level.
            return lua.Ref(LuaRegistry.Index);
        }

        lua.Pop(1);
        return null;
    }

    private static Lua Push(Lua lua, int reference)
    {
        lua.RawGetInteger(LuaRegistry.Index, reference);
        return lua;
    }

    private sealed class ScriptObject(Lua lua, int reference) : ILuaEventMgr, ILuaMsgHandler
    {
        public void dispatch_by_cs(EEventType type) => CallMethod(nameof(dispatch_by_cs), (int)type, null);

        public void handle_msg(int cmd, byte[] body) => CallMethod(nameof(handle_msg), cmd, body);

        private void CallMethod(string name, int number, byte[]? bytes)
        {
            // The method is looked up inside this chunk, so a missing one fails within the
            // protected call. The select drops the table and the name, leaving number and bytes as
            // the method's arguments.
            lua.LoadString("local self, name = ... return self[name](self, select(3, ...))");
            Push(lua, reference).PushString(name);
            lua.PushInteger(number);
            lua.PushBuffer(bytes);
            Call(lua, 4);
        }
    }
}
