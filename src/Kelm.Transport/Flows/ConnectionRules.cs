namespace Kelm.Transport;

/// <summary>
/// The times and counts by which the game's connections are made, kept, restored and given up, at both ends: the
/// client, the server and the link beneath them each read their own here, and so do their tests; a rule that follows
/// from another says so, and one that both ends must agree on is here once.
/// </summary>
public static class ConnectionRules
{
    /// <summary>What a client's hello opens with, so that a port greets only the game's own clients.</summary>
    public const int MagicNumber = 33;

    /// <summary>
    /// How many messages one end takes in before it confirms them, however soon they came: what the other end keeps for
    /// a relink is so many at most, beyond those of the turn under way.
    /// </summary>
    public const int MessagesPerAcknowledgement = 16;

    /// <summary>
    /// How long what was received may wait to be confirmed: a server counts what a client leaves unconfirmed against it
    /// only once the client has had longer than this to read it, and its confirmation has had time to arrive.
    /// </summary>
    public static readonly TimeSpan AcknowledgeDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>How often the link asks its peer whether it is there, when nothing else goes.</summary>
    public const int LinkPingMilliseconds = 1000;

    /// <summary>
    /// How long a link may bring nothing, not even the answer to its pings, before it counts as lost and the connection
    /// restores it on a new one: several of <see cref="LinkPingMilliseconds"/>, so that a ping or two that a busy network
    /// drops loses no link.
    /// </summary>
    public const int LinkLossMilliseconds = 5000;

    /// <summary>How often the link's own threads send and resend what waits.</summary>
    public const int LinkUpdateMilliseconds = 5;

    /// <summary>
    /// How often the link's own threads look at their links while nothing waits on them, besides whenever a packet
    /// comes or goes: a twentieth of <see cref="LinkPingMilliseconds"/>, so that a ping leaves and a silent link is given
    /// up a few hundredths of a second later at the most.
    /// </summary>
    public const int LinkIdleMilliseconds = LinkPingMilliseconds / 20;

    /// <summary>
    /// How soon a link's connect request, or its answer, that a busy machine dropped is asked again: a sign-in makes two
    /// links, and a lost packet on each would otherwise cost it a second.
    /// </summary>
    public const int LinkConnectRetryMilliseconds = 100;

    /// <summary>How many times a link asks to be made, so that its attempts span <see cref="LinkLossMilliseconds"/>.</summary>
    public const int LinkConnectAttempts = LinkLossMilliseconds / LinkConnectRetryMilliseconds;

    /// <summary>How long a connect to one address may take.</summary>
    public static readonly TimeSpan SingleAddressConnect = TimeSpan.FromSeconds(5);

    /// <summary>How long a connect may take in all when it tries several addresses in turn.</summary>
    public static readonly TimeSpan MultiAddressConnect = TimeSpan.FromSeconds(10);

    /// <summary>Between two tries at the last address, when a link ended before its answer.</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// A link that the server ends this soon after it was made, having brought nothing, ended as it was made, as at a
    /// server that drops every link: such links, one after the other, are restored after a pause that doubles each
    /// time, from <see cref="FirstRelinkPause"/> to <see cref="LastRelinkPause"/>. A link that the network failed is
    /// restored at once, as is any other.
    /// </summary>
    public static readonly TimeSpan QuickBreak = TimeSpan.FromMilliseconds(250);

    /// <inheritdoc cref="QuickBreak"/>
    public static readonly TimeSpan FirstRelinkPause = TimeSpan.FromMilliseconds(100);

    /// <inheritdoc cref="QuickBreak"/>
    public static readonly TimeSpan LastRelinkPause = TimeSpan.FromSeconds(3.2);

    /// <summary>
    /// How long links that the server ends as soon as they are made go on being restored: the pauses of the doubling,
    /// from <see cref="FirstRelinkPause"/> to <see cref="LastRelinkPause"/>, take this in all with the attempts between
    /// them, and the first break past it ends the connection, so that the player is told within it and one attempt.
    /// </summary>
    public static TimeSpan UnsteadySpan
    {
        get
        {
            var (span, pause) = (TimeSpan.Zero, FirstRelinkPause);
            for (; pause < LastRelinkPause; pause *= 2)
            {
                span += pause;
            }

            return span + LastRelinkPause;
        }
    }

    /// <summary>
    /// How long a link must stay up, where it brings no message, to show the connection steady again after links that
    /// the server ended as soon as they were made; one that brings a message, or that ends otherwise, shows it at once.
    /// Links ended that way one after the other end the connection once they have gone on for this, or for
    /// <see cref="UnsteadySpan"/> where that is shorter, as it is with the pauses that the game uses.
    /// </summary>
    public static readonly TimeSpan SteadyLink = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long every update may end with messages still waiting before the server counts as sending faster than the
    /// client takes them in, which ends the connection: a burst drains within a moment, and a server that keeps the
    /// client behind this long would only bury it deeper.
    /// </summary>
    public static readonly TimeSpan MostBehind = TimeSpan.FromSeconds(5);

    /// <summary>How long each attempt to restore the gateway's lost link may take, in milliseconds, in turn.</summary>
    public static IReadOnlyList<int> GatewayRelinks { get; } = [1000, 2000, 2000, 2000, 2000];

    /// <summary>
    /// How long each attempt to restore the game server's lost link may take, in milliseconds, in turn: for two minutes,
    /// inside <see cref="ResumeWindow"/>.
    /// </summary>
    public static IReadOnlyList<int> GameRelinks { get; } = [.. Enumerable.Repeat(2000, 60)];

    /// <summary>
    /// How long each attempt to restore the battle's lost link may take, in milliseconds, in turn: for one minute,
    /// inside <see cref="ResumeWindow"/>.
    /// </summary>
    public static IReadOnlyList<int> BattleRelinks { get; } = [.. Enumerable.Repeat(2000, 30)];

    /// <summary>
    /// How long a connection whose link is gone waits for its client, while no newcomer needs its place: longer than
    /// <see cref="GameRelinks"/> and <see cref="BattleRelinks"/> go on, so that their last attempt finds it.
    /// </summary>
    public static readonly TimeSpan ResumeWindow = TimeSpan.FromSeconds(130);

    /// <summary>
    /// How long a lost link may stay lost before the player is told so, whatever its relinks meet: a server that does
    /// not answer them or has gone. They go on meanwhile, and the link restored takes the word back.
    /// </summary>
    public static readonly TimeSpan RelinkPatience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long requests may wait with none of them answered before the player is told that the server stopped
    /// answering, whatever else it sends meanwhile. A server that runs answers within a moment, and only the link's
    /// relinks would wait longer: minutes for one that has hung or gone. The connection is kept, and the first answer
    /// that comes takes the word back.
    /// </summary>
    public static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(3);

    /// <summary>What a sign-in may take on a busy machine: the server's first one readies much of its code.</summary>
    public static readonly TimeSpan SignInPatience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How many updates a question waits at least, however long they take: a frame that a busy machine held up for
    /// seconds loses no server that answered meanwhile.
    /// </summary>
    public const int AnswerUpdates = 3;

    /// <summary>
    /// A server that has answered nothing for this long is asked whether it still answers, and asked again each
    /// <see cref="SilenceBeforeLoss"/> while its ping waits, as a ping can be lost on its way in: well within
    /// <see cref="LinkLossMilliseconds"/>, after which the relinks take over.
    /// </summary>
    public static readonly TimeSpan ProbeAfter = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// How long a question has waited at least when the link that breaks under it counts as broken by the server's
    /// silence: longer than a reply takes on a network that works, shorter than <see cref="LinkLossMilliseconds"/>.
    /// </summary>
    public static readonly TimeSpan SilenceBeforeLoss = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long a connection must go on answering every question within <see cref="SilenceBeforeLoss"/>, after it was
    /// last held up or slower, before a new hold-up is told within <see cref="AnswerPatience"/> again: the span by which
    /// a link counts steady, longer than a server that stands still by turns runs between.
    /// </summary>
    public static TimeSpan SteadyAnswers => SteadyLink;

    /// <summary>
    /// How long requests may wait with none of them answered before the player is told, when they began to wait before
    /// the connection had answered steadily for <see cref="SteadyAnswers"/>: longer than a server that stands still by
    /// turns stands each time, so that its dialog does not come and go with each turn, and short enough that a real
    /// stall is still told within seconds. The word goes at the first answer all the same, as nobody can play under it.
    /// </summary>
    public static readonly TimeSpan UnsteadyPatience = 2 * AnswerPatience;
}
