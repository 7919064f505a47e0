using Kelm.Game;

namespace Kelm.Foundation.Tests;

public sealed class EventBusTests
{
    private const EEventType A = EEventType.CreateLogin;
    private const EEventType B = EEventType.CloseLogin;

    private readonly EventMgr mBus = new();
    private readonly List<int> mSeen = [];

    [Fact]
    public void Late_messages_keep_their_first_place_and_their_last_payload()
    {
        mBus.Init();
        mBus.Register(A, Note);
        mBus.Register(B, Note);
        mBus.Dispatch(A, 1, ECoreEventHandleType.LateUpdate);
        mBus.Dispatch(B, 2, ECoreEventHandleType.LateUpdate);
        mBus.Dispatch(A, 3, ECoreEventHandleType.LateUpdate);
        Assert.Empty(mSeen);

        mBus.LateUpdate();
        Assert.Equal([3, 2], mSeen);
    }

    [Fact]
    public void A_message_reaches_the_handlers_registered_when_it_was_posted()
    {
        mBus.Register(A, _ => mBus.Unregister(A, Note));
        mBus.Register(A, Note);
        mBus.Dispatch(A, 1);
        mBus.Init();
        mBus.Dispatch(A, 2);
        mBus.Dispatch(A, 3);

        Assert.Equal([2], mSeen);
        Assert.Equal(0, mBus.GetEvent()?.int1);
    }

    private void Note(CoreEvent e) => mSeen.Add(e.int1);
}
