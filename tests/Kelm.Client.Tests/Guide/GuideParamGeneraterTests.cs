/*
 * Checks how GuideParamGenerater turns events and delays into calls of the callback given to Init,
 * one step at a time. The callbacks here call back into the generator, so the tests show what is
 * queued, dropped or replaced.
 */
namespace Kelm.Client.Tests;

public sealed class GuideParamGeneraterTests : IDisposable
{
    private readonly UiStage mStage = new();
    private readonly GuideParamGenerater mGenerater = new();

    public void Dispose()
    {
        mGenerater.Release();
        mStage.Dispose();
    }

    [Fact]
    public void What_a_step_causes_is_handled_after_that_step_and_leaves_its_parameter_alone()
    {
        List<string> trace = [];
        mGenerater.Init(param =>
        {
            if (param.LoginSucess)
            {
                mGenerater.OnCameraArrived();
            }

            // Written after the nested call on purpose: were the camera's step handled inside the
            // login's, its line would come first.
            trace.Add($"login {param.LoginSucess}, camera {param.CameraArrived}");
        });

        mGenerater.OnLoginSucess();

        Assert.Equal(["login True, camera False", "login False, camera True"], trace);
    }

    [Fact]
    public void A_step_that_ends_the_tutorial_drops_what_waits_and_the_timer()
    {
        var steps = 0;
        mGenerater.Init(_ =>
        {
            steps++;
            mGenerater.OnCameraArrived();
            mGenerater.SetDelayTime(0.01f);
            // Comes with one step waiting and a timer running; neither may call back, nor may the
            // event posted afterwards.
            mGenerater.Release();
        });

        mGenerater.OnLoginSucess();
        mStage.Post(EEventType.SelectSkillCard);

        Assert.Equal(1, steps);
    }

    [Fact]
    public void A_new_delay_replaces_the_one_that_runs()
    {
        List<float> times = [];
        mGenerater.Init(_ => times.Add(Time.SinceStart));
        var start = Time.SinceStart;

        mGenerater.SetDelayTime(0.2f);
        mGenerater.SetDelayTime(1);
        mStage.Host.RunFrames(120);

        // Only the delay of 1 counts: a surviving 0.2 would add a second time to the list.
        Assert.Equal(1, Assert.Single(times) - start, tolerance: 0.1);
    }
}
