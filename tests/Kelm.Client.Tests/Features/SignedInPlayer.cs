/*
 * Sets up a player in the test process, with a temporary profile folder, in-memory tables and a
 * record given as JSON. The constructor loads the tables and starts the event manager before the
 * player systems, then signs in with the record. Tests play the server through Patch or a system's
 * response methods, and watch the outcome through Hear, RequestCount and Errors. The systems,
 * events, tables and data path belong to the whole process, so one instance must be disposed
 * before the next is made.
 */
using Google.Protobuf;
using Gprotosync;
using Kelm.Data;
using ProtoComm;

namespace Kelm.Client.Tests;

/// <summary>A signed-in player on the given table rows, without a network: requests are only counted.</summary>
internal sealed class SignedInPlayer : IDisposable
{
    public const ulong Uid = 1;

    private readonly DirectoryInfo mProfile = Directory.CreateTempSubdirectory("kelm-player-");
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the path from before it
    /// is redirected.
    /// </summary>
    private readonly string mOuterProfile = Application.PersistentDataPath;
    private readonly ErrorRecorder mLog = new();
    private readonly List<CoreEvent> mRequests;

    public SignedInPlayer(string record = "", params IMessage[] rows)
    {
        Application.PersistentDataPath = mProfile.FullName;
        Table.Instance.Reload(new MemoryTableFiles().Add(rows).Read);
        EventMgr.Instance.Init();
        // Registered before the systems start, so that requests sent during sign-in are counted
        // too; a request is recognised by its CreateMask event.
        mRequests = Hear(EEventType.CreateMask);
        Systems.Init();
        var info = Json<PlayerInfo>($"{{{record}}}");
        info.AccountInfo = new() { Uid = Uid };
        Systems.InitPlayerData(info);
    }

    public PlayerSystem Systems => PlayerSystem.Instance;
    public int RequestCount => mRequests.Count;
    public IReadOnlyCollection<string> Errors => mLog.Errors;

    /// <summary>Reads a message from JSON with single quotes.</summary>
    public static T Json<T>(string json)
        where T : IMessage, new() => JsonParser.Default.Parse<T>(json.Replace('\'', '"'));

    /// <summary>A patch record; a step of <paramref name="path"/> is a field number, or "number:key" for a map entry.</summary>
    public static SyncRecord Change(string path, IMessage merge, int[]? clear = null, int[]? set = null)
    {
        // For example, "15 1:1" becomes field 15, then the entry with key 1 in the map at field 1.
        var steps = path.Split(' ')
            .Select(step =>
                step.Split(':') switch
                {
                    [var tag, var key] => new SyncPos
                    {
                        Tag = int.Parse(tag),
                        WithMapIntegerKey = true,
                        MapIntegerKey = ulong.Parse(key),
                    },
                    _ => new SyncPos { Tag = int.Parse(step) },
                }
            );
        return new()
        {
            SyncPath = new() { SyncPos = { steps } },
            MergeBytes = merge.ToByteString(),
            ClearTag = { clear ?? [] },
            SyncTag = { set ?? [] },
        };
    }

    public void Patch(params SyncRecord[] records) =>
        Systems.UpdatePlayerInfo(new() { SyncInfo = new() { SyncRecord = { records } } });

    /// <summary>A list that gains a copy of each event of these types.</summary>
    public List<CoreEvent> Hear(params EEventType[] types)
    {
        List<CoreEvent> heard = [];
        foreach (var type in types)
        {
            EventMgr.Instance.Register(type, e => heard.Add(e.CloneEvent()!));
        }

        return heard;
    }

    public void SignInAgain()
    {
        // The record has to be fetched while the player is still signed in, as the release drops
        // the player's data.
        var record = Systems.GetPlayerInfo();
        Systems.ReleasePlayerData();
        Systems.InitPlayerData(record);
    }

    public void Dispose()
    {
        // Systems go before the events and tables they were built on, and the folder is deleted
        // last, once the path no longer points to it.
        Systems.ReleasePlayerData();
        Systems.Release();
        EventMgr.Instance.Release();
        Table.Instance.Release();
        mLog.Dispose();
        Application.PersistentDataPath = mOuterProfile;
        mProfile.Delete(recursive: true);
    }
}
