using Kelm.Playtest;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

public sealed class ChatListTests
{
    [Fact]
    public void A_senders_name_of_any_length_stays_inside_its_message()
    {
        using var game = new GameDriver();
        game.SignIn("Annika");
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        game.Tap("changeChannel/btnLanguage");
        game.Wait(0.5);
        var line = new ChatMsgInfo
        {
            ChatType = (int)ChatType.Language,
            Timestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp(),
            SrcUid = 77,
            SrcRoleInfo = new() { Nickname = new string('W', 10_000) },
            ChatContent = "Hello from far away",
        };

        game.Do(() =>
            MsgHandler.Instance.HandleMsg(
                new()
                {
                    Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.ChatMsgNtf },
                    CsBody = new() { ChatMsgNtf = new() { ChatMsgInfo = line } },
                },
                ESessionType.Game
            )
        );
        game.WaitForText(line.ChatContent);

        var message = game.WaitForNode("chat_item_left");
        var name = game.WaitForNode("chat_item_left/nickName").GetComponent<Text>()!;
        var (letters, box) = (GameDriver.LettersOf(name), GameDriver.BoundsOf(message));
        Assert.True(box.Contains(letters.Min) && box.Contains(letters.Max), $"{letters} inside {box}");
        Assert.False(name.Overflows);
    }
}
