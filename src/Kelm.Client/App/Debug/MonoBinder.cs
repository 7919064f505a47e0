/*
 * Keeps a list of components under unique, non-empty keys. The rules are enforced in Add alone:
 * the list is public and GetBinders returns that same list, so an entry put in directly goes
 * unchecked.
 */
namespace Kelm.Game;

/// <summary>Names components of a template.</summary>
public sealed class MonoBinder : Behaviour
{
    public List<Binder> Binders = [];

    public List<Binder> GetBinders() => Binders;

    public void Clear() => Binders.Clear();

    /// <summary>
    /// A refused entry is logged and the list stays as it was. Adding "icon" twice keeps the first
    /// component.
    /// </summary>
    public void Add(string? key, Component? component)
    {
        if (string.IsNullOrEmpty(key))
        {
            SLogger.ErrorFormat("add binder failure,key is empty.prefab:{0}", Name);
        }
        else if (component == null)
        {
            SLogger.ErrorFormat("add binder failure,component is null.prefab:{0},key:{1}", Name, key);
        }
        else if (Binders.Exists(binder => binder.key == key))
        {
            SLogger.ErrorFormat("add binder failure,key duplicate.prefab:{0},key:{1}", Name, key);
        }
        else
        {
            Binders.Add(new() { key = key, component = component });
        }
    }

    /// <summary>A component and its name.</summary>
    [Serializable]
    public sealed class Binder
    {
        public string key = "";
        public Component? component;
    }
}
