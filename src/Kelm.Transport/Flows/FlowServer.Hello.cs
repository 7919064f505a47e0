using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kelm.Transport;

// The links that wait for their hello, how each is greeted, and how a client takes its connection back.
public sealed partial class FlowServer
{
    // Links that wait for their hello, shared among the users of the machine as the places are: past the bound, one
    // that has had none gives way, of the user whose place the newcomer may take, so that one user's crowd of links
    // that never say hello, however fast it comes back, turns over its own part of the room and no other user's.
    private readonly Room<WaitingLink> mStrangers;

    // Links come in before the system has said whose they are, which it does on a thread of its own, well under a
    // millisecond later: each waits here, in the order that they came, holding no place, until it has or the bound
    // has passed, and only then takes its place in the room. Counted as nobody's, a crowd's links just come in would
    // take the places of other users' that had come as they did. None stays longer than the bound, so there are no
    // more of them than come in that while, which the listener would hold untaken as well.
    private readonly List<(ILink Link, long Came)> mAsking = [];

    /// <summary>The places' shares, and so many links for each place of a user's cap where it has one.</summary>
    private static SharePolicy StrangerShares(FlowServerOptions options) =>
        options.Shares.MostForOne is { } most
            ? options.Shares with
            {
                MostForOne = most * options.StrangersPerPlace,
            }
            : options.Shares;

    private void AdmitNewLinks()
    {
        // Those greeted first hold no place that a newcomer could be refused for; and of those that wait, one whose
        // first packet is this port's hello only waits to be told whose it is, which the system takes well under a
        // millisecond to say, and never longer than the bound. So it keeps its place: were every place held so, the
        // newcomer is refused.
        mStrangers.RemoveAll(TryGreet);
        while (mListener.TryAccept(out var link))
        {
            mAsking.Add((link, mTime.GetTimestamp()));
        }
        mAsking.RemoveAll(asking => TryLetIn(asking.Link, asking.Came));
        mStrangers.RemoveAll(TryGreet);
    }

    /// <summary>
    /// Lets the link into the room of strangers, or refuses it, or lets it go where it has ended meanwhile; false while
    /// the system is asked whose it is.
    /// </summary>
    private bool TryLetIn(ILink link, long came)
    {
        // One that has ended would use no place, and must take none of a link that waits for its hello.
        if (link.IsClosed)
        {
            link.Close();
            return true;
        }

        if (!link.IsOwnerRead && mTime.GetElapsedTime(came) < mOptions.OwnerWait)
        {
            return false;
        }

        if (!mStrangers.TryEnter(new WaitingLink(link, came), stranger => !HasHello(stranger), out var unheard))
        {
            Refuse(link, DisconnectReason.ServerFull);
        }
        else if (unheard is not null)
        {
            Refuse(unheard.Link, DisconnectReason.ServerFull);
        }
        return true;
    }

    private static void Refuse(ILink link, DisconnectReason reason)
    {
        link.Send(Packet.EncodeClose(reason));
        link.Close();
    }

    private static UInt128 NewToken() => BinaryPrimitives.ReadUInt128LittleEndian(RandomNumberGenerator.GetBytes(16));

    /// <summary>Whether the first packet come from the stranger is this port's hello.</summary>
    private bool HasHello(WaitingLink stranger) =>
        First(stranger) is { Kind: PacketKind.Hello } first && first.Code == mOptions.MagicNumber;

    /// <summary>The first packet come from the stranger, taken and kept until it is greeted.</summary>
    private static Packet? First(WaitingLink stranger)
    {
        if (stranger.First is null && stranger.Link.TryReceive(out var bytes))
        {
            stranger.First = Packet.Decode(bytes);
        }
        return stranger.First;
    }

    /// <summary>False while the link's hello is still awaited.</summary>
    private bool TryGreet(WaitingLink stranger)
    {
        var link = stranger.Link;
        // The hello waits until the system has said whose the client is, since its place may depend on it, but no
        // longer than the bound: past it the client is nobody's that is known.
        var isOwnerRead = link.IsOwnerRead || mTime.GetElapsedTime(stranger.Came) >= mOptions.OwnerWait;
        if (isOwnerRead && First(stranger) is { } first)
        {
            Greet(link, first);
        }
        else if (link.IsClosed || mStrangers.Left(stranger) < TimeSpan.Zero)
        {
            link.Close();
        }
        else
        {
            return false;
        }

        return true;
    }

    private void Greet(ILink link, Packet hello)
    {
        if (hello.Kind != PacketKind.Hello || hello.Code != mOptions.MagicNumber)
        {
            Refuse(link, DisconnectReason.ServerClose);
        }
        else if (hello.Token != 0)
        {
            Resume(link, hello);
        }
        else if (
            mOptions.Shares.IsFullFor(mConnections, UserOf, SharePolicy.Key(link.Owner), mOptions.MaxConnections)
            && !TryMakeRoom(link.Owner)
        )
        {
            Refuse(link, DisconnectReason.ServerFull);
        }
        else
        {
            var connection = new FlowConnection(
                new Flow(NewToken(), mTime, mOptions.MessagesPerAcknowledgement),
                mTime.GetTimestamp(),
                new TokenBucket(mTime, mOptions.PacketsPerSecond, mOptions.PacketBurst),
                link.Owner
            );
            mConnections.Add(connection);
            mHaveChanged = true;
            Welcome(connection, link, 0);
        }
    }

    private void Resume(ILink link, Packet hello)
    {
        var connection = mConnections.Find(known => known.Flow.Token == hello.Token);
        if (connection is not null && connection.Flow.TryConfirm(hello.Received))
        {
            connection.Owner ??= link.Owner;
            Welcome(connection, link, hello.Received);
        }
        else
        {
            Refuse(link, DisconnectReason.FlowNotExist);
        }
    }

    private static void Welcome(FlowConnection connection, ILink link, long receivedByClient)
    {
        var flow = connection.Flow;
        link.Send(new Packet(PacketKind.Welcome, Received: flow.Received, Token: flow.Token).Encode());
        flow.TryAttach(link, receivedByClient);
        connection.WaitingSince = null;
        if (!connection.IsOpen)
        {
            connection.SendClose();
        }
    }

    /// <summary>A link that waits for its hello, since it came, as a time stamp of the server's clock.</summary>
    private sealed class WaitingLink(ILink link, long came)
    {
        public ILink Link => link;

        public long Came => came;

        /// <summary>Whose it is (<see cref="SharePolicy.Key"/>), as the system had told when it took its place.</summary>
        public long User { get; } = SharePolicy.Key(link.IsOwnerRead ? link.Owner : null);

        /// <summary>Its first packet, once one has come.</summary>
        public Packet? First { get; set; }
    }
}
