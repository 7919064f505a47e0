using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Kelm.LocalServer;

/// <summary>
/// Checks an account's key and hands out a token for the game server. An unknown account is registered, at a pace that
/// the whole server keeps to and after the known accounts' sign-ins, so that no crowd of sign-ups holds those up; the
/// users of the machine share that pace and the room to wait (<see cref="SignUpQueue"/>). The server of a profile signs
/// in that profile's account alone.
/// </summary>
/// <param name="ownAccount">Reads the one account that may sign in, with its key; null lets every account in.</param>
internal sealed class Gateway(ServerContext context, int gamePort, Func<(string Account, string Key)?>? ownAccount)
{
    // A token's hex digits: 128 bits that nobody guesses.
    private const int TokenLength = 32;

    // A token is found by its hash, which is seeded at random in each process, so the time that a lookup takes tells
    // nothing of how much of a token was right. Accounts are held by their uid: a token keeps no record in memory.
    private readonly Dictionary<string, (ulong Uid, TimeSpan Issued)> mTokens = [];
    private readonly Dictionary<ulong, string> mTokenOf = [];

    // A sign-up waits rather than being refused at once, so that a crowd that signs up as fast as it can asks no faster
    // than it is answered. A connection waits with one sign-up at most: the game's client asks once a connection, so a
    // second one is refused as busy at once, with the connection.
    private readonly SignUpQueue mSignUps = new(ServerRules.WaitingSignUps, ServerRules.SignUpShares, context.Time);

    // When the log last said that sign-ups are refused, while they still are.
    private TimeSpan? mUnwritableNoted;

    private readonly TokenBucket mSignUpPace = new(context.Time, ServerRules.SignUps);

    public void OnReceived(FlowConnection connection, ReadOnlyMemory<byte> bytes)
    {
        if (Envelope.Decode(bytes.Span) is not (_, QueryGameSvrReq request))
        {
            connection.Close();
        }
        else if (IsSignUp(request))
        {
            WaitToSignUp(connection, request);
        }
        else
        {
            Answer(connection, request);
        }
    }

    /// <summary>Answers the sign-ups that wait, as the pace allows, for a short turn of each update.</summary>
    public void Update()
    {
        var now = context.Uptime;
        mSignUpPace.Refill();
        var turn = Stopwatch.GetTimestamp();
        while (mSignUps.TryPeek(out var signUp) && Stopwatch.GetElapsedTime(turn) < ServerRules.SignUpTurn)
        {
            if (!signUp.Connection.IsOpen)
            {
                mSignUps.Dequeue();
            }
            else if (mSignUpPace.Left >= 1)
            {
                mSignUps.Dequeue();
                mSignUpPace.Take();
                Answer(signUp.Connection, signUp.Request);
            }
            else
            {
                // Only while the pace is spent: a sign-up that could be answered now is not refused for its wait.
                foreach (var late in mSignUps.Take(late => late.Since < now - ServerRules.SignUpWait))
                {
                    Refuse(late.Connection);
                }
                break;
            }
        }
    }

    /// <summary>
    /// A connection that gives its place to a newcomer is told that the server is busy: a sign-up that waits, and one
    /// whose request has yet to be read, since every client of the gateway comes to ask its one question; one that had
    /// sent nothing is told when its request comes (<see cref="FlowServerOptions.RequestWait"/>).
    /// </summary>
    public static void OnGivingWay(FlowConnection connection, string reason) =>
        connection.Send(new QueryGameSvrRsp(), RetLoginAuthBusy);

    /// <summary>Spends the token: whatever the answer, it is not taken again.</summary>
    public RetErrorCode Redeem(string token, out Player? player)
    {
        if (!mTokens.Remove(token, out var issued))
        {
            player = null;
            return RetGsTokenError;
        }

        mTokenOf.Remove(issued.Uid);
        player = context.Players.FindAccount(issued.Uid);
        return context.Uptime - issued.Issued > ServerRules.TokenLifetime ? RetGsTokenExpire
            : player is null ? RetServerInnerError
            : RetOk;
    }

    /// <summary>A new token for the player, which replaces the last one.</summary>
    public string Issue(Player player)
    {
        if (mTokenOf.Remove(player.Uid, out var earlier))
        {
            mTokens.Remove(earlier);
        }

        var token = RandomNumberGenerator.GetHexString(TokenLength);
        mTokens[token] = (player.Uid, context.Uptime);
        mTokenOf[player.Uid] = token;
        return token;
    }

    /// <summary>Takes back a token that has not been spent; one that the account was given later stays.</summary>
    public void Revoke(string token)
    {
        if (mTokens.Remove(token, out var issued) && mTokenOf.GetValueOrDefault(issued.Uid) == token)
        {
            mTokenOf.Remove(issued.Uid);
        }
    }

    private void Answer(FlowConnection connection, QueryGameSvrReq request)
    {
        var reply = new QueryGameSvrRsp();
        connection.Send(reply, Admit(request, reply));
        connection.Close();
    }

    /// <summary>
    /// Whether the request is a well-formed one for an account that the server does not know, on a server that takes
    /// sign-ups: a profile's server refuses every account but its own at once.
    /// </summary>
    private bool IsSignUp(QueryGameSvrReq request) =>
        ownAccount is null
        && request.Channel == (int)CommonDef_ChannelType.ChannelTypeQv
        && AreCredentials(request.AuthParam)
        && !context.Players.IsAccount(request.AuthParam[1]);

    // A key and an account name of a length that an account may have; a request without them is answered at once.
    private static bool AreCredentials(IReadOnlyList<string> authParam) =>
        authParam
            is [
                { Length: > 0 and <= ServerRules.MaxCredentialLength },
                { Length: > 0 and <= ServerRules.MaxCredentialLength },
            ];

    private void WaitToSignUp(FlowConnection connection, QueryGameSvrReq request)
    {
        if (connection.IsAsking)
        {
            Refuse(connection);
        }
        else if (mSignUps.Add(new(connection, request, context.Uptime)) is { } refused)
        {
            Refuse(refused.Connection);
        }
    }

    private static void Refuse(FlowConnection connection)
    {
        connection.Send(new QueryGameSvrRsp(), RetLoginAuthBusy);
        connection.Close();
    }

    private RetErrorCode Admit(QueryGameSvrReq request, QueryGameSvrRsp reply)
    {
        if (request.Channel != (int)CommonDef_ChannelType.ChannelTypeQv)
        {
            return RetLoginChannelInvalid;
        }

        if (!AreCredentials(request.AuthParam))
        {
            return RetLoginAuthParamError;
        }

        var (key, account) = (request.AuthParam[0], request.AuthParam[1]);

        // Before the records are looked at: nobody else takes an account, or a uid, of the profile's server.
        if (ownAccount is not null && !IsOwn(key, account))
        {
            return RetUserAuthNotInNameList;
        }

        // A known account whose record cannot be read now is refused, never signed up afresh: the game says that its
        // sign-in failed, and once the record reads again it signs in as before.
        var digest = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(account));
        var player = context.Players.FindAccount(account);
        if (player is null)
        {
            if (context.Players.IsAccount(account))
            {
                return RetServerInnerError;
            }

            if ((player = Register(account, digest)) is null)
            {
                return RetAccountNotSaved;
            }
        }

        if (!CryptographicOperations.FixedTimeEquals(player.KeyDigest, digest))
        {
            return RetAccountPasswordError;
        }

        reply.ConnSvrIp = Server.Address;
        reply.ConnSvrPort = gamePort;
        reply.GsToken = Issue(player);
        return RetOk;
    }

    private bool IsOwn(string key, string account) =>
        ownAccount?.Invoke() is var (ownName, ownKey)
        && account == ownName
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(ownKey));

    private Player? Register(string account, byte[] digest)
    {
        // A sign-up that cannot be saved would spend a uid for nothing, so the folder is tried first. While it cannot
        // be written, the log says so now and then (ServerRules.RefusedSignUpsNote).
        if (context.Players.WhyUnwritable() is { } reason)
        {
            if (mUnwritableNoted is not { } noted || context.Uptime - noted >= ServerRules.RefusedSignUpsNote)
            {
                SLogger.Error($"Local server: sign-ups are refused, as {reason}");
                mUnwritableNoted = context.Uptime;
            }
            return null;
        }

        mUnwritableNoted = null;
        return context.Players.TryAddAccount(
            new AccountInfo
            {
                Account = account,
                RegTime = context.Now,
                Country = context.Content.NewPlayer.Country,
            },
            digest
        );
    }
}
