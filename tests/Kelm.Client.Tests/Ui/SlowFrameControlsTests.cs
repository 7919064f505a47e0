/*
 * Plays a practice battle at five frames a second and checks that strokes shorter than a frame
 * still cast or cancel, once each. The constructor hooks the input manager's commands into a list,
 * the test works the keyboard and mouse and reads the cast slots from that list, and Dispose
 * unhooks it before the game ends.
 */
using Kelm.Playtest;
using ProtoComm;
using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Client.Tests;

/// <summary>At five frames a second most strokes of a key or a mouse button last less than a frame.</summary>
public sealed class SlowFrameControlsTests : IDisposable
{
    private readonly GameDriver mGame = BattleControlsTests.StartPractice(new() { IsOffline = true, FrameRate = 5 });
    private readonly List<SingleCommand> mSent = [];

    public SlowFrameControlsTests() => InputMgr.Instance.OnDoCommand += mSent.Add;

    /// <summary>
    /// Evaluated anew at each use, so it gives the slots of all casts so far, which is why the
    /// expected lists grow.
    /// </summary>
    private IEnumerable<int> CastSlots =>
        mSent
            .Where(command => command is { CommandType: (int)OperateCommandType.Attack, SubCommandType: 0 })
            .Select(command => command.Data[0]);

    [Fact]
    public void An_aimed_cast_a_right_click_cancel_and_a_tap_all_count()
    {
        Input.PressKey(Key.E);
        mGame.Step();
        PointAt(Place + new Vector2(1, 2));
        mGame.Wait(0.8);
        Input.ReleaseKey(Key.E);
        mGame.Wait(1);
        Assert.Equal([1], CastSlots);

        Input.PressKey(Key.Q);
        mGame.Step();
        PointAt(Place + new Vector2(-2, 2));
        mGame.Wait(0.6);
        // No step comes between press and release, so the whole click falls within one frame. It
        // must still cancel the aimed cast: letting go of Q afterwards adds no slot.
        Input.PressKey(Key.RightMouse);
        Input.ReleaseKey(Key.RightMouse);
        mGame.Step();
        Input.ReleaseKey(Key.Q);
        mGame.Wait(1);
        Assert.Equal([1], CastSlots);

        Input.PressKey(Key.R);
        Input.ReleaseKey(Key.R);
        mGame.Wait(1);
        Assert.Equal([1, 2], CastSlots);
        mGame.ExpectNoErrors();
    }

    public void Dispose()
    {
        // This is a new delegate, yet it equals the one added in the constructor, having the same
        // list and method, so it is removed.
        InputMgr.Instance.OnDoCommand -= mSent.Add;
        mGame.Dispose();
    }
}
