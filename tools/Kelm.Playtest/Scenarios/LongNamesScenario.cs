namespace Kelm.Playtest;

/// <summary>
/// The social story again with names as wide as the name rules allow, then the own profile, the rankings and a robot's
/// profile: every name must stay inside its box.
/// </summary>
internal sealed class LongNamesScenario : SocialScenario
{
    protected override (string Self, string Bob, string Cyd) Names =>
        ("WWWWWWWWWWWWWWWW", "MMMMMMMMMMMMMMMM", "WMWMWMWMWMWMWMWM");

    protected override void Play(GameDriver game)
    {
        base.Play(game);
        game.Tap("game_friend/btnClose");
        game.WaitForClose(EViewType.ViewFriend);
        // As long a signature as the profile's field lets a player type, in the widest letters.
        var signature = new string('W', ViewPlayerInfo.SignatureCharLimitCount);
        game.Do(() => PlayerSystem.Instance.ChangeMySignature(signature));
        game.WaitUntil(
            () => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Signature == signature,
            "the long signature kept"
        );
        game.Tap("btnPlayerInfo");
        game.WaitForScreen(EViewType.ViewPlayerInfo);
        game.Shot("profile");
        // The same cards as on the cards page and in the chests, with their levels written the same way.
        var levels = game.FindAll("stronghest_card_item/textLv")
            .Select(node => node.GetComponent<Text>()?.Value ?? "")
            .ToList();
        game.Expect(
            levels.Count > 0 && levels.All(level => level.StartsWith("lv") && int.TryParse(level[2..], out _)),
            $"the profile's card levels written as on the cards, not as {string.Join(", ", levels)}"
        );
        game.Tap("player_info/btnClose");
        game.WaitForClose(EViewType.ViewPlayerInfo);

        game.Tap("btnFunction02");
        game.Tap("btnRank");
        game.WaitForNode("rectBottom/rank_item");
        game.Shot("rankings");
        game.Tap(game.FindAll("svPlayerRank/btnDetail")[0]);
        game.WaitForScreen(EViewType.ViewPlayerInfo);
        game.Shot("robot-profile");
        game.Expect(game.Find("btnAddFriend") is not null, "a robot to be asked for friendship");
        game.Tap("player_info/btnClose");
        game.Tap("rank/btnClose");
        game.ExpectCleanLook();
    }
}
