using SingleCommand = ProtoComm.SingleCommand;

namespace Kelm.Game;

/// <summary>The one way by which the player's battle input leaves the presentation, whatever drives the battle.</summary>
public sealed class InputMgr : Singleton<InputMgr>
{
    public event Action<SingleCommand>? OnDoCommand;
    public event Action<QueryCommand>? OnDoQueryCommand;

    /// <summary>Off, input is dropped.</summary>
    public bool Enable { get; set; } = true;

    public void DoCommand(SingleCommand cmd)
    {
        if (Enable)
        {
            OnDoCommand?.Invoke(cmd);
        }
    }

    public void DoQueryCommand(QueryCommand cmd)
    {
        if (Enable)
        {
            OnDoQueryCommand?.Invoke(cmd);
        }
    }
}
