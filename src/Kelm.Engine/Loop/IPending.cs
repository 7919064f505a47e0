namespace Kelm.Engine;

/// <summary>Work that ends later. A routine that yields it resumes once it is done.</summary>
public interface IPending
{
    bool IsDone { get; }
}
