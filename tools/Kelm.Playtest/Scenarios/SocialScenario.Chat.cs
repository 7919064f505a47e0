/*
 * Checks world, private and team chat against a companion that talks to the server without a
 * screen, and holds the chat steps that the two-client scenarios share. A line sent from here is
 * confirmed twice: Write waits until it shows on this screen, and Hears until the companion
 * receives it. Lines from the companion are awaited as text or as a tip on the battle page.
 * OpenChannel has to come before Write, which sends to whatever channel is open.
 */
using ProtoComm;
using ProtoPkg;

namespace Kelm.Playtest;

// The three channels of the lobby's chat page, each with a line each way.
internal partial class SocialScenario
{
    // Longer than a conversation's row has room for.
    private const string Secret =
        "Only you can read this, so here is the whole plan: we hold the left lane, wait for the train, then invade together";

    private static void ChatInTheWorld(GameDriver game, Companion bob)
    {
        OpenChannel(game, "btnLanguage", shot: "channels");
        game.Shot("world-empty");
        // The emoji takes two UTF-16 units and starts on the last one allowed. With a limit of
        // 100, say, 99 letters leave room for half of it, so the whole pair must go and 99 letters
        // remain.
        var cut = new string('x', (int)CommonDef_Chat.ChatContentLimitLength - 1);
        game.Type("chat_content/inputField", cut + "🙂 and more");
        var typed = game.WaitForNode("chat_content/inputField").GetComponent<InputField>()?.Value;
        game.ExpectEqual(cut, typed, "the input cut at its limit, before a pair of surrogates that would cross it");
        Write(game, "Hello, world");
        Hears(bob, ChatType.Language, "Hello, world");
        bob.Say(ChatType.Language, Unusual);
        game.WaitForText(Unusual);
        game.Shot("world");

        // The last row found is taken, and the wait for the companion's name below confirms whose
        // menu it opened.
        game.Tap(game.FindAll("chat_item_left/btnDetail")[^1]);
        game.WaitForScreen(EViewType.ViewPLayerDetailsMenu);
        game.WaitForText(bob.Name);
        game.WaitForNode("chat_player_details_menu/rectAlreadyFriend");
        game.Shot("player-menu");
        // The menu is closed by a touch outside it, at half the width and 60 short of the screen's
        // height.
        game.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 60));
        game.WaitForClose(EViewType.ViewPLayerDetailsMenu);
    }

    private static void ChatInPrivate(GameDriver game, Companion bob)
    {
        OpenChannel(game, "btnPrivate");
        game.WaitUntil(() => game.FindAll("chat_private_item").Count == 2, "both friends among the conversations");
        game.Shot("conversations-quiet");
        game.TapText(bob.Name);
        game.WaitForNode("chat_private_channel/btnClose");
        game.Shot("private-empty");
        Write(game, "Just us");
        Hears(bob, ChatType.Private, "Just us");
        bob.Say(ChatType.Private, Secret, to: OwnUid);
        // Only the opening words are looked for, because the conversation's row, checked again
        // below, cannot show the whole line.
        game.WaitForText("Only you can read this");
        game.Shot("private");

        game.Tap("chat_private_channel/btnClose");
        game.WaitUntil(() => game.FindAll("chat_private_item").Count == 2, "the conversations again");
        game.WaitForText("Only you can read this");
        game.Shot("conversations");
    }

    private static void ChatInTheTeam(GameDriver game, Companion bob)
    {
        game.Tap("rectTags_3");
        OpenChannel(game, "btnTeam");
        Write(game, "Ready when you are");
        Hears(bob, ChatType.Team, "Ready when you are");
        bob.Say(ChatType.Team, "Me too");
        game.WaitForText("Me too");
        game.Shot("team-chat");

        // The chat page has to be left first: on the battle page a team line is announced by a
        // tip.
        game.Tap("rectTags_2");
        game.Wait(1);
        bob.Say(ChatType.Team, "Let's go");
        var tip = game.WaitForNode("team_chat_info_tips_item");
        game.Shot("team-chat-tip", settleSeconds: 0.3);
        var mate = game.WaitForNode("teamPlayerNodeList_0/objModelDrag");
        game.Expect(
            !GameDriver.BoundsOf(tip).Overlaps(GameDriver.BoundsOf(mate)),
            "the team chat tip clear of the left team-mate"
        );

        // The tip turns the lobby to the chat, and the Battle tab turns it back.
        game.WaitUntil(() => game.FindAll("team_chat_info_tips_item").Count == 1, "the earlier tip gone");
        game.Tap("team_chat_info_tips_item/btnOpenTeamChat");
        game.WaitUntil(() => Lobby?.GetCurTag() == EMainInterfaceTag.ChatTag, "the chat page");
        game.Tap("rectTags_2");
        game.WaitUntil(() => Lobby?.GetCurTag() == EMainInterfaceTag.BattleTag, "the battle page again");
        // A further line after the visit to the chat shows that tips still come up once one has
        // been used.
        bob.Say(ChatType.Team, "Ready?");
        game.WaitUntil(() => game.FindAll("team_chat_info_tips_item").Count == 1, "a tip of the new line");
    }

    /// <summary>
    /// Null while the view is missing; it then equals neither tag, so the waits on it simply go on.
    /// </summary>
    private static ViewMainInterface? Lobby => UIMgr.Instance.GetView<ViewMainInterface>();

    /// <summary>Waits for the line to reach the other player, from this player in that channel.</summary>
    private static void Hears(Companion other, ChatType channel, string text) =>
        other.Take<ChatMsgNtf>(message =>
            message.ChatMsgInfo is { } line
            && line.ChatType == (int)channel
            && line.SrcUid == OwnUid
            && line.ChatContent == text
        );

    /// <summary>
    /// Opens the lobby's chat page, then its channel list, and taps the named button there. On the
    /// way it checks that the list's sheet hides the tab bar, so each caller repeats that check.
    /// </summary>
    internal static void OpenChannel(GameDriver game, string button, string? shot = null)
    {
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        var (sheet, tabs) = (game.WaitForNode("changeChannel/btnClose"), game.WaitForNode("rectCanvasHigh/tabs"));
        var (bar, covered) = (
            GameDriver.BoundsOf(tabs),
            GameDriver.BoundsOf(sheet).Intersect(GameDriver.BoundsOf(tabs))
        );
        // Being drawn on top is not enough, as the sheet could still be too small. The shared area
        // may fall short by 3 in each direction: a bar of 1000 by 120 needs at least 997 by 117
        // covered.
        game.Expect(
            GameDriver.IsDrawnOver(sheet, tabs) && covered.Width >= bar.Width - 3 && covered.Height >= bar.Height - 3,
            "the channel list's sheet over the whole of the lobby's tab bar"
        );
        if (shot is not null)
        {
            game.Shot(shot);
        }
        game.Tap($"changeChannel/{button}");
        game.Wait(0.5);
    }

    /// <summary>
    /// Returns once the line shows on this screen, which says nothing yet about the other player;
    /// callers check that themselves.
    /// </summary>
    internal static void Write(GameDriver game, string text)
    {
        game.Type("chat_content/inputField", text);
        game.Tap("chat_content/btnSend");
        game.WaitForText(text);
    }
}
