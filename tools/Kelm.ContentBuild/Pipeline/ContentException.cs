namespace Kelm.ContentBuild;

/// <summary>Carries a mistake to the nearest <see cref="BuildContext.Guard"/>.</summary>
public sealed class ContentException(Mistake mistake) : Exception(mistake.ToString())
{
    public Mistake Mistake => mistake;
}
