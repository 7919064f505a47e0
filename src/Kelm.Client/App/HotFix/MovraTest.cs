/*
 * Gives small calls whose results show in the log: an interface call, a method that logs, and one
 * that only returns a value.
 */
namespace Kelm.Game;

/// <summary>Methods to replace when trying a patch out.</summary>
public sealed class MovraTest
{
    public ISubAnimal? cat { get; private set; }

    public void Init()
    {
        cat = new Cat();
        cat.Run();
        Calc();
    }

    public void Calc()
    {
        // Add runs while the argument is being built, so "Add" is logged before "10 + 9 = 19".
        EngineLog.Info("10 + 9 = " + Add(10, 9));
        EngineLog.Info("10 - 2 = " + Sub(10, 2));
    }

    public int Add(int a, int b)
    {
        EngineLog.Info("Add");
        return a + b;
    }

    public int Sub(int a, int b) => a - b;

    /// <summary>For trying a call through an interface.</summary>
    public interface ISubAnimal
    {
        bool running { get; }
        void Run();
    }

    private sealed class Cat : ISubAnimal
    {
        public bool running => true;

        public void Run() => EngineLog.Info($"Cat.Run, {running}");
    }
}
