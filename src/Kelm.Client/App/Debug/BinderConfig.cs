namespace Kelm.Game;

/// <summary>The components of an object that were chosen for binding.</summary>
public sealed class BinderConfig : Behaviour
{
    public List<Component> Comps = [];

    public List<Component> GetComps() => Comps;

    /// <summary>Keeps the chosen ones that are still there, in the order given.</summary>
    public void UpdateComps(IEnumerable<Component> components) =>
        Comps = [.. components.Where(component => component != this && Comps.Contains(component))];
}
