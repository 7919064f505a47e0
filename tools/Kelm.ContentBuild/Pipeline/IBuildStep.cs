namespace Kelm.ContentBuild;

/// <summary>Turns one kind of source into assets.</summary>
public interface IBuildStep
{
    void Run(BuildContext context);
}
