namespace Kelm.LocalServer;

/// <summary>The handlers of the requests of signed-in players. A handler that refuses leaves no change behind.</summary>
internal sealed class RequestRouter
{
    private readonly Dictionary<Type, Func<Player, IMessage, IMessage, RetErrorCode>> mHandlers = [];

    public void On<TRequest>(Func<Player, TRequest, RetErrorCode> handler)
        where TRequest : IMessage =>
        mHandlers.Add(typeof(TRequest), (player, request, _) => handler(player, (TRequest)request));

    /// <summary>For a request whose reply carries data, which the handler fills in.</summary>
    public void On<TRequest, TReply>(Func<Player, TRequest, TReply, RetErrorCode> handler)
        where TRequest : IMessage
        where TReply : IMessage =>
        mHandlers.Add(typeof(TRequest), (player, request, reply) => handler(player, (TRequest)request, (TReply)reply));

    public RetErrorCode Handle(Player player, IMessage request, IMessage reply) =>
        mHandlers.TryGetValue(request.GetType(), out var handler) ? handler(player, request, reply) : RetSystemIsOff;
}
