namespace Kelm.LocalServer;

/// <summary>Takes a connection from its token, through role creation when needed, into the game and out again.</summary>
internal sealed class SignIn(ServerContext context, Gateway gateway, Rewards rewards, IReadOnlyList<IFeature> features)
{
    private const string Environment = "local";

    private static readonly int NicknameMost = SentText.Most(
        CreateRoleReq.Descriptor,
        CreateRoleReq.NicknameFieldNumber
    );

    // One session an account, by its uid, whether or not it has named its role yet.
    private readonly Dictionary<ulong, GameSession> mSessionOf = [];

    /// <summary>
    /// A login that fails leaves the connection signed out, and takes the token that the session was last given with it:
    /// whoever sent the failed login may have no right to what the session held.
    /// </summary>
    public RetErrorCode Login(GameSession session, LoginReq request)
    {
        var result = TryLogin(session, request);
        if (result is not (RetOk or RetNoRole) && session.Token is { } token)
        {
            gateway.Revoke(token);
            session.Token = null;
        }

        return result;
    }

    /// <summary>
    /// Sends the session's account a token of its own in place of the one that it spent, for its client to log in
    /// with again after a relink. Goes after the login's reply, which is the first message that the client takes.
    /// </summary>
    public void RenewToken(GameSession session)
    {
        if (session.Account is { } player)
        {
            if (session.Token is { } earlier)
            {
                gateway.Revoke(earlier);
            }

            session.Token = gateway.Issue(player);
            session.Connection.Send(new UpdateGsTokenNtf { GsToken = session.Token });
        }
    }

    public RetErrorCode CreateRole(GameSession session, CreateRoleReq request)
    {
        if (session.Account is not { } player)
        {
            return RetGsTokenError;
        }

        if (player.HasRole)
        {
            return RetRequestArgError;
        }

        var result = context.Players.Transact(() => CreateRole(player, request.Nickname.Trim()));
        return result == RetOk ? Enter(session, player) : result;
    }

    /// <summary>
    /// Signs the session out for good, at a logout or the connection's end: the token that it was given goes with it,
    /// so that nobody who reads it later can take the account's place.
    /// </summary>
    public void End(GameSession session)
    {
        Leave(session);
        if (session.Token is { } token)
        {
            gateway.Revoke(token);
            session.Token = null;
        }
    }

    private RetErrorCode TryLogin(GameSession session, LoginReq request)
    {
        Leave(session);
        var result = gateway.Redeem(request.GsToken, out var player);
        if (result != RetOk || player is null)
        {
            return result;
        }

        if (player.Record.AccountInfo is var account && account.BanLoginExpireTime > context.Now)
        {
            session.Connection.Send(
                new LoingBanNtf
                {
                    Uid = player.Uid,
                    Timestamp = account.BanLoginExpireTime,
                    Reason = account.BanLoginReason,
                }
            );
            return RetLoginBan;
        }

        result = context.Players.Transact(
            () =>
            {
                player.Record.AccountInfo.FightCheckNum = request.FightCheckNum;
            },
            keepsUnsaved: true
        );
        if (result != RetOk)
        {
            return result;
        }

        if (mSessionOf.GetValueOrDefault(player.Uid) is { } earlier)
        {
            End(earlier);
            earlier.Connection.Close();
        }

        session.Account = player;
        mSessionOf[player.Uid] = session;
        return player.HasRole ? Enter(session, player) : RetNoRole;
    }

    private RetErrorCode CreateRole(Player player, string nickname)
    {
        if (Nicknames.Check(nickname, NicknameMost, player, context) is not RetOk and var refusal)
        {
            return refusal;
        }

        NewRecord.Fill(player.Record, nickname, context.Tables);
        rewards.Grant(player, AssetRef.Init, context.Content.NewPlayer.Assets);
        foreach (var feature in features)
        {
            feature.OnRoleCreated(player);
        }

        return RetOk;
    }

    private RetErrorCode Enter(GameSession session, Player player)
    {
        // A known player gets in on a full disk: what the sign-in changes is kept until the disk takes it.
        var result = context.Players.Transact(
            () =>
            {
                player.Role.LoginTime = context.Now;
                foreach (var feature in features)
                {
                    feature.OnSignIn(player);
                    feature.Refresh(player);
                }
            },
            keepsUnsaved: true
        );
        if (result != RetOk)
        {
            return result;
        }

        // The record resets the client's server clock, so the time must follow it.
        session.Connection.Send(new PlayerInfoNtf { PlayerInfo = player.Record, ServerEnv = Environment });
        session.Connection.Send(new ServerTimeNtf { ServerTime = context.Now });
        player.Connection = session.Connection;

        // Lets whatever follows from being online reach the others.
        return context.Players.Transact(() => RetOk, keepsUnsaved: true);
    }

    /// <summary>Signs the session out, keeping its token for a login on the same connection.</summary>
    private void Leave(GameSession session)
    {
        if (session.Player is { } player)
        {
            SignOut(player);
        }

        if (session.Account is { } account && mSessionOf.GetValueOrDefault(account.Uid) == session)
        {
            mSessionOf.Remove(account.Uid);
        }

        session.Account = null;
    }

    private void SignOut(Player player)
    {
        player.Connection = null;
        context.Players.Transact(
            () =>
            {
                player.Role.OfflineTime = context.Now;
                foreach (var feature in features)
                {
                    feature.OnSignOut(player);
                }
            },
            keepsUnsaved: true
        );
    }
}
