namespace Kelm.Game;

/// <summary>The platform's component that runs the methods of a patch file in place of the client's own.</summary>
public interface IPatchInterpreter
{
    void SetInfoLog(Action<string> log);
    void Load(string path);
}
