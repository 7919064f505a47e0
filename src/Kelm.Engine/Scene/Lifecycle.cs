namespace Kelm.Engine;

/// <summary>Holds back lifecycle callbacks while a subtree is being put together.</summary>
public static class Lifecycle
{
    private static List<Behaviour>? mHeld;

    internal static bool IsBuildingTemplate { get; private set; }

    /// <summary>Behaviours added until the scope is disposed are then all created, and after that enabled, in the order added.</summary>
    public static Scope Hold() => new(template: false);

    /// <summary>Objects made until the scope is disposed are templates: in no scene, never active, never called back.</summary>
    public static Scope BuildTemplate() => new(template: true);

    internal static void Added(Behaviour behaviour)
    {
        if (behaviour.SceneObject.IsTemplate)
        {
            return;
        }
        if (mHeld is not null)
        {
            mHeld.Add(behaviour);
            return;
        }
        behaviour.Create();
        behaviour.Release();
    }

    /// <summary>The time during which callbacks are held back.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly List<Behaviour>? mOuter = mHeld;
        private readonly List<Behaviour> mOwn = [];
        private readonly bool mOuterTemplate = IsBuildingTemplate;

        internal Scope(bool template)
        {
            mHeld = mOwn;
            IsBuildingTemplate |= template;
        }

        public void Dispose()
        {
            mHeld = mOuter;
            IsBuildingTemplate = mOuterTemplate;
            if (mOuter is not null)
            {
                mOuter.AddRange(mOwn);
                return;
            }
            mOwn.ForEach(behaviour => behaviour.Create());
            mOwn.ForEach(behaviour => behaviour.Release());
        }
    }
}
