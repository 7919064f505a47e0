/*
 * Switches each listed member on its own, and adds smoke plumes and vector clips to what
 * EffectStage starts. EffectStage.Play calls SetActive before Start.
 */
namespace Kelm.Game;

/// <summary>A part of an <see cref="EffectScript"/>, whose members the template lists.</summary>
[Serializable]
public sealed class EffectPlay : EffectStage
{
    private const int ClipFrameRate = 30;

    public List<SmokePlume?> SmokePlumes = [];
    public List<VectorClipPlayer?> SwfClipControllers = [];

    private bool mIsActive = true;

    public override void SetActive(bool active)
    {
        // The state begins as active, so a first call with true changes nothing and members stay
        // as the template set them.
        if (mIsActive == active)
        {
            return;
        }

        mIsActive = active;
        Enable(Renderers, active);
        foreach (var particles in ParticleSystems)
        {
            // Here the whole object is switched, along with anything else on it.
            particles?.SceneObject.SetActive(active);
        }

        Enable(Animators, active);
        Enable(Animations, active);
        Enable(SmokePlumes, active);
        Enable(SwfClipControllers, active);
    }

    protected override void Start(float offset)
    {
        base.Start(offset);
        foreach (var plume in SmokePlumes)
        {
            plume?.Clear();
        }

        foreach (var clip in SwfClipControllers)
        {
            // Half a second in starts at frame 15; fractions of a frame are dropped.
            clip?.GoToFrameAndPlay((int)(offset * ClipFrameRate));
        }
    }

    private static void Enable<T>(List<T?> members, bool enabled)
        where T : Behaviour
    {
        foreach (var member in members)
        {
            member?.Enabled = enabled;
        }
    }
}
