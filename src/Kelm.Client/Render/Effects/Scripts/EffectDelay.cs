/*
 * Fills the lists of EffectStage by searching below a scene object, and shows or hides the part by
 * switching that object as a whole.
 */
namespace Kelm.Game;

/// <summary>A part of an <see cref="EffectController"/>: whatever lies below one scene object.</summary>
[Serializable]
public sealed class EffectDelay : EffectStage
{
    public SceneObject? GameObj;

    public void Collect(SceneObject root, bool includeInactive)
    {
        ParticleSystems = [.. root.GetComponentsInChildren<ParticleSystem>(includeInactive)];
        Animators = [.. root.GetComponentsInChildren<Animator>(includeInactive)];
        Animations = [.. root.GetComponentsInChildren<ClipPlayer>(includeInactive)];
        TrailRenderers = [.. root.GetComponentsInChildren<TrailRenderer>(includeInactive)];
        Renderers = [.. root.GetComponentsInChildren<Renderer>(includeInactive)];
    }

    /// <summary>
    /// The starting stage that EffectController builds has no GameObj, so this leaves its objects
    /// alone.
    /// </summary>
    public override void SetActive(bool active) => GameObj?.SetActive(active);
}
