using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Kelm.Battle;

/// <summary>
/// A Lua interpreter in which formulas see the <see cref="FormulaMembers"/> and nothing else, not even Lua's own
/// libraries: they come with updatable resources, and must give every client the same number.
/// </summary>
internal sealed class FormulaSandbox : IDisposable
{
    // Errors are raised in Lua only, never by the host: they must not unwind through a managed frame.
    private const string InitCode = """
        local host, members = ...
        local sethook = debug.sethook
        local PROPERTY, SETTER = 0, 1
        local CHUNK_STEPS, FORMULA_STEPS = 10000000, 100000

        local function checked(value, problem)
            if value == nil then error(problem, 0) end
            return value
        end

        local env, owners = {}, {}
        for _, name in ipairs({ "local_var", "trigger", "target", "self" }) do
            local properties, setters, fixed = {}, {}, {}
            owners[name] = { properties = properties, setters = setters, fixed = fixed }
            env[name] = setmetatable({}, {
                __index = function(_, key)
                    local id = properties[key]
                    if id then return checked(host(id)) end
                    return fixed[key]
                end,
                __newindex = function(_, key, value)
                    checked(host(checked(setters[key], "this member cannot be set"), value))
                end,
            })
        end

        local id = 0
        for owner, name, kind in members:gmatch("(%S+) (%S+) (%d)") do
            local member = id
            id = id + 1
            if tonumber(kind) == PROPERTY then
                owners[owner].properties[name] = member
            elseif tonumber(kind) == SETTER then
                owners[owner].setters[name] = member
            else
                owners[owner].fixed[name] = function(_, a, b) return checked(host(member, a, b)) end
            end
        end
        local slots = owners.local_var.fixed
        slots.Trigger, slots.Target, slots.Self = env.trigger, env.target, env.self

        -- Any string would lead to the string library.
        debug.setmetatable("", nil)

        local function too_long() error("it runs too long", 0) end
        local function limited(steps, f)
            sethook(too_long, "", steps)
            return f()
        end

        local function run_chunk(text)
            sethook()
            limited(CHUNK_STEPS, checked(load(text, "=chunk", "t", env)))
        end

        return env, run_chunk, function(formula) return limited(FORMULA_STEPS, formula) end
        """;

    // What the init code returns stays at the bottom of the stack.
    private const int Globals = 1;
    private const int ChunkRunner = 2;
    private const int FormulaRunner = 3;
    private const int InitResults = 3;

    // The most that formulas may hold at once, in bytes. It counts what the interpreter asks for, never the
    // process's memory, so that every client refuses the same allocation.
    private const long MemoryCeiling = 16 << 20;

    private readonly Lua mLua;
    private readonly FormulaMembers.Member[] mMembers;

    // Held here because Lua keeps only pointers to them.
    private readonly LuaFunction mHost;
    private readonly LuaAlloc mAllocate;

    private long mAllocated;

    // Only code of the formulas is refused memory: a refusal raises a Lua error, which must not unwind through
    // the host's calls, nor come where nothing protects it.
    private bool mIsCeilingOn;

    public FormulaSandbox(LuaLocalVar context)
    {
        mMembers = FormulaMembers.Of(context);
        mHost = CallMember;
        mAllocate = Allocate;
        mLua = new Lua(mAllocate, IntPtr.Zero) { Encoding = Encoding.UTF8 };
        mLua.OpenLibs();
        DoInitCode();
    }

    /// <summary>Gives the error, if there was one.</summary>
    public string? RunChunk(string text)
    {
        mLua.PushCopy(ChunkRunner);
        mLua.PushString(text);
        return ProtectedCall(1, 0) ? null : PopError();
    }

    public bool HasTable(string name)
    {
        var found = PushField(Globals, name) == LuaType.Table;
        mLua.SetTop(InitResults);
        return found;
    }

    /// <summary>A reference to a function in a global table, for <see cref="Evaluate"/>.</summary>
    public int? FindFunction(string table, string field)
    {
        var found = PushField(Globals, table) == LuaType.Table && PushField(mLua.GetTop(), field) == LuaType.Function;
        int? reference = found ? mLua.Ref(LuaRegistry.Index) : null;
        mLua.SetTop(InitResults);
        return reference;
    }

    /// <summary>Gives the error, if there was one; the value is then 0.</summary>
    public string? Evaluate(int function, out int value)
    {
        value = 0;
        mLua.PushCopy(FormulaRunner);
        mLua.RawGetInteger(LuaRegistry.Index, function);
        if (!ProtectedCall(1, 1))
        {
            return PopError();
        }
        var result = mLua.Type(-1) == LuaType.Number ? (float)mLua.ToNumber(-1) : float.NaN;
        mLua.Pop(1);
        if (!float.IsFinite(result))
        {
            return "the result is no finite number";
        }
        value = (int)result;
        return null;
    }

    public void Dispose() => mLua.Dispose();

    private void DoInitCode()
    {
        if (mLua.LoadString(InitCode, "Battle") != LuaStatus.OK)
        {
            throw new InvalidOperationException(PopError());
        }
        mLua.PushCFunction(mHost);
        mLua.PushString(
            string.Join('\n', mMembers.Select(member => $"{member.Owner} {member.Name} {(int)member.Kind}"))
        );
        if (mLua.PCall(2, InitResults, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(PopError());
        }
    }

    private bool ProtectedCall(int arguments, int results)
    {
        mIsCeilingOn = true;
        var status = mLua.PCall(arguments, results, 0);
        mIsCeilingOn = false;
        return status == LuaStatus.OK;
    }

    private int CallMember(IntPtr state)
    {
        var wasCeilingOn = mIsCeilingOn;
        mIsCeilingOn = false;
        try
        {
            mMembers[mLua.ToInteger(1)].Push(mLua);
            return 1;
        }
        catch (Exception exception)
        {
            mLua.PushNil();
            mLua.PushString(exception.Message);
            return 2;
        }
        finally
        {
            mIsCeilingOn = wasCeilingOn;
        }
    }

    /// <summary>Lua's allocator: frees when the new size is 0, and refuses only growth, as Lua expects.</summary>
    private IntPtr Allocate(IntPtr userData, IntPtr block, UIntPtr oldSize, UIntPtr newSize)
    {
        // Without a block, the old size names the kind of object that is made.
        var old = block == IntPtr.Zero ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            Marshal.FreeHGlobal(block);
            mAllocated -= old;
            return IntPtr.Zero;
        }
        var size = (long)newSize;
        if (mIsCeilingOn && size > old && mAllocated - old + size > MemoryCeiling)
        {
            return IntPtr.Zero;
        }
        try
        {
            var moved =
                block == IntPtr.Zero ? Marshal.AllocHGlobal((nint)size) : Marshal.ReAllocHGlobal(block, (nint)size);
            mAllocated += size - old;
            return moved;
        }
        catch (OutOfMemoryException)
        {
            return IntPtr.Zero;
        }
    }

    private LuaType PushField(int table, string name)
    {
        mLua.PushString(name);
        return mLua.RawGet(table);
    }

    private string PopError()
    {
        var message = mLua.ToString(-1, callMetamethod: false) ?? "unknown error";
        mLua.Pop(1);
        return message;
    }
}
