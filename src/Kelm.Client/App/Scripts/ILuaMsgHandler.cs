namespace Kelm.Game;

/// <summary>The script's "msg_handler"; it decodes the body with the "pb" module.</summary>
public interface ILuaMsgHandler
{
    void handle_msg(int cmd, byte[] body);
}
