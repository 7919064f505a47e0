namespace Kelm.LocalServer;

/// <summary>One area of the game. The hooks that take a player run inside a transaction, like request handlers.</summary>
internal interface IFeature
{
    void Register(RequestRouter requests) { }

    void OnRoleCreated(Player player) { }

    /// <summary>Runs before the record is sent.</summary>
    void OnSignIn(Player player) { }

    void OnSignOut(Player player) { }

    /// <summary>Runs at every sign-in and when the day changes; the feature checks for itself what is due.</summary>
    void Refresh(Player player) { }

    void Update() { }
}
