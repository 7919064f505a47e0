using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kelm.Transport;

// The links that wait for their hello, how each is greeted, and how a client takes its connection back.
public sealed partial class FlowServer
{
    // Links that wait for their hello: past the bound, one that has had none gives way (see Greet).
    private readonly Room<WaitingLink> mStrangers;

    private void AdmitNewLinks()
    {
        // Those greeted first hold no place that a newcomer could be refused for; and of those that wait, one whose
        // first packet is this port's hello only waits to be told whose it is, which the system takes well under a
        // millisecond to say, and never longer than the bound. So it keeps its place: were every place held so, the
        // newcomer is refused.
        mStrangers.RemoveAll(TryGreet);
        while (mListener.TryAccept(out var link))
        {
            if (!mStrangers.TryEnter(new WaitingLink(link), stranger => !HasHello(stranger), out var unheard))
            {
                Refuse(link, DisconnectReason.ServerFull);
            }
            else if (unheard is not null)
            {
                Refuse(unheard.Link, DisconnectReason.ServerFull);
            }
        }
        mStrangers.RemoveAll(TryGreet);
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
        var isOwnerRead = link.IsOwnerRead || mStrangers.Waited(stranger) >= mOptions.OwnerWait;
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

    /// <summary>A link that waits for its hello.</summary>
    private sealed class WaitingLink(ILink link)
    {
        public ILink Link => link;

        /// <summary>Its first packet, once one has come.</summary>
        public Packet? First { get; set; }
    }
}
