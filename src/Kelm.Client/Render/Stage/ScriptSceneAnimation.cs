namespace Kelm.Game;

/// <summary>Restarts the animations of a scene's dressing when a clip's event asks for it.</summary>
public sealed class ScriptSceneAnimation : Behaviour
{
    public List<Animator?> Animators = [];

    public void PlayAnimation()
    {
        foreach (var animator in Animators)
        {
            if (animator?.CurrentState is { } state)
            {
                animator.Play(state.Hash);
            }
        }
    }
}
