using Kelm.Data;
using Kelm.Playtest;
using Kelm.Sdk;

namespace Kelm.Client.Tests;

public sealed class LoadingPaceTests
{
    [Fact]
    public void The_tables_load_in_frames_that_wait_for_nothing_and_are_drawn_at_the_frame_rate_alone()
    {
        // Frames four times as fast as the player's 60 a second, as an unpaced window runs them.
        using var game = new GameDriver(new() { FrameRate = 240 });
        game.Do(() => Main.Instance.SceneObject.AddComponent<LoadingPace>());
        List<(bool IsLoading, int Rate, bool IsDrawn)> frames = [];
        game.FrameEnded += () =>
            frames.Add(
                (Table.Instance.CurCount is > 0 and < Table.TableCount, Application.TargetFrameRate, Graphics.Enabled)
            );

        game.WaitForState(EGameState.Login);
        game.WaitUntil(() => game.IsOpen(EViewType.ViewCreateRole) && ResMgr.Instance.IsIdle, "the name screen");
        for (var frame = 0; frame < 5; frame++)
        {
            game.Step();
        }

        // The frame that takes the first step was begun before the load.
        var loading = frames.Where(frame => frame.IsLoading).Skip(1).ToList();
        Assert.True(loading.Count >= 20, $"The tables loaded in {loading.Count} frames.");
        Assert.All(loading, frame => Assert.Equal(LoadingPace.SteppingRate, frame.Rate));
        var drawn = loading.Count(frame => frame.IsDrawn);
        Assert.InRange(drawn, 1, loading.Count / 3);

        var after = frames.TakeLast(5).ToList();
        Assert.All(after, frame =>
            Assert.Equal((QualityMgr.Instance.GetCurFrameRate(), true), (frame.Rate, frame.IsDrawn))
        );
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_sign_in_goes_on_in_the_frames_after_its_answers_without_waiting_for_the_login_screen_s_picture()
    {
        using var game = new GameDriver(new() { FrameRate = 240 });
        game.Do(() => Main.Instance.SceneObject.AddComponent<LoadingPace>());
        List<(bool IsSigningIn, int Rate, bool IsDrawn)> frames = [];
        game.FrameEnded += () =>
            frames.Add((LoginSystem.Instance.IsSigningIn, Application.TargetFrameRate, Graphics.Enabled));

        game.WaitUntil(() => game.IsOpen(EViewType.ViewCreateRole), "the name screen");

        var signingIn = frames.SkipWhile(frame => !frame.IsSigningIn).TakeWhile(frame => frame.IsSigningIn).ToList();
        Assert.NotEmpty(signingIn);
        // The frame that began it would have drawn the login screen's first picture: the next frame draws it, at once.
        Assert.False(signingIn[0].IsDrawn);
        // Unpaced; what the lobby reads ahead meanwhile takes a step a frame.
        Assert.All(signingIn, frame =>
            Assert.Contains(frame.Rate, new[] { LoadingPace.UnpacedRate, LoadingPace.SteppingRate })
        );
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_configuration_that_comes_after_the_tables_is_followed_to_the_login_state_in_frames_that_wait_for_nothing()
    {
        using var game = new GameDriver(new() { FrameRate = 240 });
        var late = new TaskCompletionSource();
        game.Local.SiteHeld = late.Task;
        game.Do(() => Main.Instance.SceneObject.AddComponent<LoadingPace>());
        game.WaitUntil(() => Table.IsMade && Table.Instance.CurCount == Table.TableCount, "the tables");
        for (var frame = 0; frame < 3; frame++)
        {
            game.Step();
        }
        // Nothing is left to load while the configuration is awaited: the frames keep the player's rate.
        Assert.DoesNotContain(Application.TargetFrameRate, new[] { LoadingPace.UnpacedRate, LoadingPace.SteppingRate });
        List<(bool IsConfigured, int Rate)> frames = [];
        game.FrameEnded += () => frames.Add((ConfigMgr.Instance.IsServerEnable(), Application.TargetFrameRate));

        late.SetResult();
        game.WaitForState(EGameState.Login);

        // From the frame that takes the answer: the managers, which set the player's frame rate, and the systems, up to
        // the frame that enters the login state and begins the sign-in.
        var making = frames.SkipWhile(frame => !frame.IsConfigured).ToList();
        Assert.True(making.Count >= 3, $"The game's core was made in {making.Count} frames.");
        Assert.All(making, frame =>
            Assert.Contains(frame.Rate, new[] { LoadingPace.UnpacedRate, LoadingPace.SteppingRate })
        );
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_core_whose_making_fails_leaves_the_launcher_at_the_player_s_frame_rate()
    {
        using var game = new GameDriver(new() { FrameRate = 240 });
        var late = new TaskCompletionSource();
        game.Local.SiteHeld = late.Task;
        game.Do(() => Main.Instance.SceneObject.AddComponent<LoadingPace>());
        game.WaitUntil(() => Table.IsMade && Table.Instance.CurCount == Table.TableCount, "the tables");
        // An SDK that fails as the core's resources are reported, a step of making the core.
        var sdk = new DesktopSdk(game.Profile);
        var hasFailed = false;
        sdk.Recorded += (method, arguments) =>
        {
            if (method == "traceEvent" && arguments.Any(argument => $"{argument}".Contains("start_load_resource")))
            {
                hasFailed = true;
                throw new InvalidOperationException("The SDK failed.");
            }
        };
        game.Do(() =>
        {
            TXInternal.Install(sdk);
            TXInternal.Initialized = true;
        });
        game.AllowError("The SDK failed.");

        late.SetResult();
        game.WaitUntil(() => hasFailed, "the failure");
        for (var frame = 0; frame < 3; frame++)
        {
            game.Step();
        }

        // Its frames no longer count as a load's, and wait for the player's frame rate.
        Assert.DoesNotContain(Application.TargetFrameRate, new[] { LoadingPace.UnpacedRate, LoadingPace.SteppingRate });
        Assert.False(GameUpdateMgr.Instance.IsMakingCore);
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_lobby_loads_in_frames_that_wait_for_nothing_and_its_loading_screen_is_drawn_before_it()
    {
        using var game = new GameDriver(new() { FrameRate = 240 });
        game.Do(() => Main.Instance.SceneObject.AddComponent<LoadingPace>());
        List<(bool InLobby, bool IsLoadingShown, bool IsLobbyUp, int Rate, bool IsDrawn)> frames = [];
        game.FrameEnded += () =>
            frames.Add(
                (
                    GameStateMgr.Instance.IsInState(EGameState.Main),
                    UIMgr.Instance.IsShowing(EViewType.ViewLoading),
                    StartTimeline.IsLobbyUp,
                    Application.TargetFrameRate,
                    Graphics.Enabled
                )
            );

        game.SignIn();
        game.WaitUntil(() => StartTimeline.IsLobbyUp, "the lobby");
        for (var frame = 0; frame < 5; frame++)
        {
            game.Step();
        }

        var loading = frames.SkipWhile(frame => !frame.InLobby).TakeWhile(frame => !frame.IsLobbyUp).ToList();
        // Its loading screen, the frames that let it appear first, the load and the lobby's screens made.
        Assert.True(loading.Count >= 3, $"The lobby loaded in {loading.Count} frames.");
        Assert.All(loading, frame =>
            Assert.Contains(frame.Rate, new[] { LoadingPace.UnpacedRate, LoadingPace.SteppingRate })
        );
        Assert.Contains(loading, frame => frame.IsLoadingShown && frame.IsDrawn);

        var after = frames.TakeLast(5).ToList();
        Assert.All(after, frame => Assert.True(frame.IsLobbyUp));
        Assert.All(after, frame =>
            Assert.Equal((QualityMgr.Instance.GetCurFrameRate(), true), (frame.Rate, frame.IsDrawn))
        );
        game.ExpectNoErrors();
    }
}
