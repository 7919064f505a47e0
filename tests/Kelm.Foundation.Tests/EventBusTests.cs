/*
 * Checks when EventMgr delivers a message, to whom, and that message numbers are unique. Note
 * writes the payload of each message heard to mSeen, so the tests read order and content from one
 * list. Each test gets a bus of its own.
 */
using System.Reflection;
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
        // The second A replaces the payload 1 by 3 but keeps its place ahead of B.
        Assert.Equal([3, 2], mSeen);
    }

    [Fact]
    public void A_message_reaches_the_handlers_registered_when_it_was_posted()
    {
        mBus.Register(A, _ => mBus.Unregister(A, Note));
        mBus.Register(A, Note);
        // Posted before Init, this reaches nobody. Otherwise the first handler would already have
        // removed Note, and 2 would go unheard.
        mBus.Dispatch(A, 1);
        mBus.Init();
        mBus.Dispatch(A, 2);
        mBus.Dispatch(A, 3);

        // Note hears 2 although the handler before it has just unregistered it, and misses 3.
        Assert.Equal([2], mSeen);
        // An event handed out after use carries no old payload; a null one would fail here as
        // well.
        Assert.Equal(0, mBus.GetEvent()?.int1);
    }

    // The bus keys its handlers by number, so two types of one number would each hear the other's messages.
    [Fact]
    public void Every_message_type_has_a_number_of_its_own()
    {
        // Reads the fields, not the values, so two names of one number both appear. Static leaves
        // out the enum's own instance field.
        var shared = typeof(EEventType)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .GroupBy(field => field.GetRawConstantValue())
            .Where(group => group.Count() > 1)
            .Select(group => $"{group.Key}: {string.Join(", ", group.Select(field => field.Name))}")
            .ToList();

        Assert.True(shared.Count == 0, string.Join('\n', shared));
    }

    private void Note(CoreEvent e) => mSeen.Add(e.int1);
}
