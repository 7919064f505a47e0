namespace Kelm.Transport;

/// <summary>
/// Who gives way in a bounded set: of the members that may, the one of least worth, and of those alike the one that has
/// stood so longest, then the first in the set's own order. Each member's standing is its worth, lower giving way
/// first, and since when it has stood so; a member without one keeps its place.
/// </summary>
public static class GiveWay
{
    /// <summary>The member that gives its place to a newcomer, or null where none may.</summary>
    public static T? Choose<T>(IEnumerable<T> members, Func<T, (int Worth, long Since)?> standing)
        where T : class => Beyond(members, 1, 0, standing) is [var first] ? first : null;

    /// <summary>
    /// The members that give way, in the order that they go, so that the bound is left of the count; fewer where too
    /// few may.
    /// </summary>
    /// <param name="count">How many the set holds that count against the bound.</param>
    public static List<T> Beyond<T>(
        IEnumerable<T> members,
        int count,
        int bound,
        Func<T, (int Worth, long Since)?> standing
    )
    {
        if (count <= bound)
        {
            return [];
        }

        List<(T Member, (int Worth, long Since) Standing)> mayGo = [];
        foreach (var member in members)
        {
            if (standing(member) is { } each)
            {
                mayGo.Add((member, each));
            }
        }
        return [.. mayGo.OrderBy(each => each.Standing).Take(count - bound).Select(each => each.Member)];
    }
}
