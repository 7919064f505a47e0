using System.Diagnostics;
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

    [Fact]
    public void A_flood_of_lines_on_the_open_channel_is_laid_out_once_a_frame()
    {
        const int Lines = 5000;
        using var game = new GameDriver();
        game.SignIn("Annika");
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        game.Tap("changeChannel/btnLanguage");
        game.Wait(0.5);
        var started = Stopwatch.StartNew();
        game.Do(() =>
        {
            for (var line = 1; line <= Lines; line++)
            {
                MsgHandler.Instance.HandleMsg(
                    new()
                    {
                        Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.ChatMsgNtf },
                        CsBody = new()
                        {
                            ChatMsgNtf = new()
                            {
                                ChatMsgInfo = new()
                                {
                                    ChatType = (int)ChatType.Language,
                                    Timestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp(),
                                    SrcUid = 77,
                                    ChatContent = $"line {line} of a flood",
                                },
                            },
                        },
                    },
                    ESessionType.Game
                );
            }
        });
        game.Step();
        var seconds = started.Elapsed.TotalSeconds;

        game.WaitForText($"line {Lines} of a flood");
        var shown = PlayerSystem.Instance.ChatSystem!.LanguageMaxCount;
        Assert.Equal(shown, game.FindAll("chat_item_left").Count);
        // Laid out a line at a time, these took some ten seconds on a busy machine.
        Assert.InRange(seconds, 0, 4);
    }
}
