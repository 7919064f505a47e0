using System.Reflection;
using System.Reflection.Emit;
using Kelm.Game;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Every request that the game sends finds its handler on the server. A request without one is answered only by a
/// refusal, which the game shows as a toast, so this is where a request added to the game and forgotten on the server
/// is caught.
/// </summary>
public sealed class RequestCoverageTests
{
    private const BindingFlags Declared =
        BindingFlags.Public
        | BindingFlags.NonPublic
        | BindingFlags.Instance
        | BindingFlags.Static
        | BindingFlags.DeclaredOnly;

    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(2);

    // Every one-byte and two-byte opcode, for walking a method's instructions.
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    [Fact]
    public void Every_request_that_the_game_sends_has_a_handler_on_its_server()
    {
        var sent = RequestsTheGameSends();
        Assert.Contains((nameof(CSBody.LoginReq), ESessionType.Game), sent);
        Assert.Contains((nameof(CSBody.ConnectBattleReq), ESessionType.Battle), sent);

        using var rig = new Rig();
        var unanswered = new List<string>();
        var player = 0;
        foreach (var (name, session) in sent)
        {
            var request = (IMessage)Activator.CreateInstance(typeof(CSBody).GetProperty(name)!.PropertyType)!;
            var line = session switch
            {
                ESessionType.Gateway => new Line(rig, rig.GatewayPort),
                ESessionType.Game => rig.SignIn($"Player {++player}"),
                _ when request is ConnectBattleReq => new Line(rig, SeatedBattle(rig, ++player).Port),
                _ => SeatedBattle(rig, ++player).Line,
            };
            if (Answer(rig, line, request) is { } refusal)
            {
                unanswered.Add($"{name} on the {session} server: {refusal}");
            }
        }

        Assert.True(unanswered.Count == 0, $"Requests without a handler:\n{string.Join('\n', unanswered)}");
    }

    /// <returns>Null when the server took the request, or what it said instead.</returns>
    private static string? Answer(Rig rig, Line line, IMessage request)
    {
        var bytes = Envelope.Encode(request, sequence: 1 << 20);
        var reply = Msg.Parser.ParseFrom(bytes).Head.Cmd + 1;
        line.Inbox.Clear();
        line.Send(bytes);

        // Some requests are answered by what follows from them, a logout by nothing: a missing handler answers at once.
        var since = rig.Time.GetTimestamp();
        rig.RunUntil(() =>
            line.Ended is not null || line.Commands.Contains(reply) || rig.Time.GetElapsedTime(since) > AnswerWait
        );
        var answers = line.Inbox.Where(message => message.Head.Cmd == reply).ToList();
        return answers.Exists(answer => (RetErrorCode)answer.Head.Ret == RetSystemIsOff) ? nameof(RetSystemIsOff)
            : answers.Count == 0 && line.Ended is { } ended ? $"closed without an answer ({ended})"
            : null;
    }

    private static (Line Line, int Port) SeatedBattle(Rig rig, int player)
    {
        var game = rig.SignIn($"Player {player}");
        game.Do(Rig.Queue);
        return (rig.Fight(game)[0], game.Record.MatchInfo.Port);
    }

    /// <summary>
    /// The request of each builder that something in the game calls, with the server that it goes to: read from the
    /// game's own code, so that a builder added later is counted as soon as it is called.
    /// </summary>
    private static List<(string Request, ESessionType Session)> RequestsTheGameSends()
    {
        var builders = typeof(SendMsg).GetMethods(BindingFlags.Public | BindingFlags.Static);
        var called = typeof(SendMsg)
            .Assembly.GetTypes()
            .Where(type => type != typeof(SendMsg))
            .SelectMany(type => type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
            .SelectMany(Calls)
            .Select(call => call.Callee)
            .Where(callee => callee.DeclaringType == typeof(SendMsg))
            .ToHashSet();

        var sent = new List<(string, ESessionType)>();
        foreach (var builder in builders.Where(called.Contains))
        {
            var calls = Calls(builder).ToList();
            var requests = calls
                .Where(call => call.Callee.DeclaringType == typeof(CSBody))
                .Select(call => call.Callee.Name)
                .Where(name => name.StartsWith("set_", StringComparison.Ordinal))
                .Select(name => name["set_".Length..])
                .Where(name => typeof(CSBody).GetProperty(name)?.PropertyType.IsAssignableTo(typeof(IMessage)) == true);

            // The session is the last argument of the send, given even where the builder leaves it to the default; a
            // builder that asks or only tells, as its caller wants, sends on one session either way.
            var session = calls
                .Where(call => call.Callee.Name is "Ask" or "Tell" && call.Callee.DeclaringType == typeof(SendMsg))
                .Select(call => (ESessionType)call.LastConstant)
                .Distinct()
                .Single();
            sent.AddRange(requests.Distinct().Select(request => (request, session)));
        }
        return [.. sent.Distinct()];
    }

    /// <summary>The methods that a method calls, each with the integer constant loaded last before the call.</summary>
    private static IEnumerable<(MethodBase Callee, int LastConstant)> Calls(MethodBase method)
    {
        if (method.GetMethodBody()?.GetILAsByteArray() is not { } code)
        {
            yield break;
        }

        var constant = 0;
        for (var at = 0; at < code.Length; )
        {
            var value = code[at] == 0xFE ? (short)(0xFE00 | code[at + 1]) : code[at];
            var opcode = OpCodesByValue[value];
            at += opcode.Size;
            var operand = at;
            at += opcode.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(code, operand),
                _ => 4,
            };

            if (opcode.Value >= OpCodes.Ldc_I4_M1.Value && opcode.Value <= OpCodes.Ldc_I4_8.Value)
            {
                constant = opcode.Value - OpCodes.Ldc_I4_0.Value;
            }
            else if (opcode == OpCodes.Ldc_I4_S)
            {
                constant = (sbyte)code[operand];
            }
            else if (opcode == OpCodes.Ldc_I4)
            {
                constant = BitConverter.ToInt32(code, operand);
            }
            else if (
                (opcode == OpCodes.Call || opcode == OpCodes.Callvirt)
                && Resolve(method, BitConverter.ToInt32(code, operand)) is { } callee
            )
            {
                yield return (callee, constant);
            }
        }
    }

    private static MethodBase? Resolve(MethodBase caller, int token)
    {
        try
        {
            return caller.Module.ResolveMethod(
                token,
                caller.DeclaringType?.GetGenericArguments(),
                caller.IsGenericMethod ? caller.GetGenericArguments() : null
            );
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
