/*
 * Hides the target at creation, then adds up frame times until the delay is reached and shows it
 * once.
 */
namespace Kelm.Game;

/// <summary>Hides another object, and shows it once some seconds have passed.</summary>
public sealed class ScriptDelay : Behaviour
{
    public SceneObject? obj;
    public float delayTime = 1;

    private bool delayComplete;
    private float timeElapsed;

    protected override void OnCreated()
    {
        if (obj == SceneObject)
        {
            EngineLog.Error("cannot set the obj self");
        }
        else
        {
            obj?.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (delayComplete)
        {
            return;
        }

        timeElapsed += Time.Delta;
        // With a delay of 1 and frames of 0.4 seconds, the third update reaches 1.2 and shows the
        // object.
        delayComplete = timeElapsed >= delayTime;
        if (delayComplete)
        {
            obj.OrNull()?.SetActive(true);
        }
    }
}
