/*
 * Runs the Lua manager against a packaged folder, once with a main script that reports what it
 * computed by raising an error, and once with none.
 */
namespace Kelm.Client.Tests;

public sealed class ScriptTests
{
    [Fact]
    public void The_main_script_requires_modules_uses_messages_and_is_called_and_released()
    {
        using var folder = new PackagedFolder(
            ("/res/lua/ui/codec.lua.txt", "return require 'pb'"),
            (
                "/res/lua/main.lua.txt",
                """
                local pb = require 'lua.ui.codec'
                function init() msg_handler = { handle_msg = function(self, cmd, body) self.seen = cmd + #body end } end
                function update()
                  local name = 'Proto.Resource.ResourceList'
                  local list = pb.decode(name, pb.encode(name, { items = { { deps = { 7, 8 } } }, resource_itemhash_pair = { a = 3 } }))
                  error(list.items[1].deps[2] + list.resource_itemhash_pair.a + msg_handler.seen .. select(2, pb.decode('Nope', '')), 0)
                end
                """
            )
        );
        using var log = new ErrorRecorder();
        LuaMgr.Instance.Init();
        // The script's handler stores 100 plus the body's length of 2, so seen is 102.
        LuaMgr.Instance.Handler?.LuaMsgHandler?.handle_msg(100, [1, 2]);
        // The script's error adds 8, the second dep, 3 from the map and 102 to make 113, then
        // appends the decoder's own message.
        LuaMgr.Instance.Update();
        LuaMgr.Instance.Release();

        Assert.Equal(["[error]113there is no message Nope"], log.Errors);
        Assert.Empty(ResMgr.Instance.OutstandingLoads);
    }

    [Fact]
    public void A_missing_main_script_is_one_error_and_leaves_no_handler()
    {
        using var folder = new PackagedFolder();
        using var log = new ErrorRecorder();
        LuaMgr.Instance.Init();
        // Checked before Release, so that a null here comes from Init.
        Assert.Null(LuaMgr.Instance.Handler);
        LuaMgr.Instance.Release();
        Assert.Contains("lua.main", Assert.Single(log.Errors));
    }
}
