namespace Kelm.Game;

/// <summary>An indicator whose template carries a binding of a known class.</summary>
public abstract class SkillIndicator<TScript>(ESkillIndicatorType type, FixedResKeyType resKey)
    : SkillIndicator(type, resKey)
    where TScript : ScriptBase
{
    /// <summary>Null before Init and after Release.</summary>
    protected TScript? Script
    {
        get => field.OrNull();
        private set;
    }

    protected sealed override bool Bind(SceneObject instance)
    {
        Script = instance.GetComponent<TScript>();
        return Script is not null;
    }
}
