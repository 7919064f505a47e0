namespace Kelm.Game;

/// <summary>Follows the names by which the tutorial's rows refer to each other.</summary>
internal static class GuideRows
{
    /// <summary>A blank name names nothing; any other that has no row is logged as a table error.</summary>
    public static T? Find<T>(string name, Func<string, T?> lookUp, string errorFormat)
        where T : class
    {
        name = name.Trim();
        if (name.Length == 0)
        {
            return null;
        }

        var row = lookUp(name);
        if (row is null)
        {
            SLogger.ErrorFormat(errorFormat, name);
        }

        return row;
    }
}
