namespace Kelm.Battle.Tests;

/// <summary>Shorthands for playing a stretch of a battle and looking at what it told.</summary>
internal static class BattleSteps
{
    /// <summary>Plays frames without commands and returns all their events.</summary>
    public static List<BGBody> Play(this HeadlessBattle battle, int frames)
    {
        List<BGBody> events = [];
        for (var i = 0; i < frames; i++)
        {
            battle.Step();
            events.AddRange(battle.Events.Select(msg => msg.CsBody));
        }
        return events;
    }

    /// <summary>The payloads of one kind: <c>events.Of(e => e.DamageNtf)</c>.</summary>
    public static List<T> Of<T>(this IEnumerable<BGBody> events, Func<BGBody, T?> payload)
        where T : class => [.. events.Select(payload).OfType<T>()];
}
