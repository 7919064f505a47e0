/*
 * Checks which watchers GprotosyncAgent tells when sync records change a player record, in what
 * order and with which values. The constructor registers three watchers with the static agent: for
 * a card's level, for cards that come or go, and for the card map as a whole. Each writes a short
 * text to mHeard, and a test sends records through Sync and compares that list, and at times
 * mRecord, with what it expects. The runner makes a new instance for each case, so each starts
 * with card 7 at level 2, card 8 at level 1 and an empty list.
 */
using Google.Protobuf;
using Gprotosync;
using ProtoComm;
using static Kelm.Client.Tests.SignedInPlayer;

namespace Kelm.Client.Tests;

public sealed class SyncAgentTests : IDisposable
{
    private readonly List<string> mHeard = [];
    private PlayerInfo? mRecord = Json<PlayerInfo>(
        "{'heroSystemInfo':{'skillCardInfoMap':{'7':{'level':2},'8':{'level':1}}}}"
    );

    public SyncAgentTests()
    {
        GprotosyncAgent.RegisterPreUpdateCallBack(OnLevel, RecordPaths.SkillCardLevel);
        GprotosyncAgent.RegisterMapPreUpdateCallBack(OnEntry, RecordPaths.SkillCards);
        GprotosyncAgent.RegisterUpdateCallBack(OnUpdate, RecordPaths.SkillCards);
    }

    /// <summary>
    /// In the path "5 2:7", 5 leads to the hero system info, 2 to its card map, and 7 is the card's
    /// key. Clear and set hold field tags of the message that the path ends at, where 2 is a card's
    /// level. Card 9 is new, so it is heard as added but not as a change of level, though it comes
    /// with level 3.
    /// </summary>
    [Theory]
    [InlineData("5 2:7", null, 2, "level 2>3, update")]
    [InlineData("5 2:9", null, 2, "added 9, update")]
    [InlineData("5 2:7", 2, null, "level 2>0, update")]
    [InlineData("5 2:7", null, 3, "update")]
    [InlineData("5 2:7 2", null, 2, "")] // below a scalar
    [InlineData("5 99", null, 2, "")] // no such field
    [InlineData("9 1:1", null, 2, "")] // a map of numbers
    public void A_record_reaches_the_watchers_of_what_it_changes(string path, int? clear, int? set, string expected)
    {
        // The merged card carries level 3 only in the rows that set tag 2. In the row that clears
        // tag 2 it is empty, so the fall from 2 to 0 comes from the clearing alone.
        var merge = new SkillCardInfo { Level = set == 2 ? 3 : 0 };
        Sync(Change(path, merge, clear is null ? [] : [clear.Value], set is null ? [] : [set.Value]));
        Assert.Equal(expected, string.Join(", ", mHeard));
    }

    [Fact]
    public void A_resent_map_reports_what_went_and_then_what_came()
    {
        var cards = Json<HeroSystemInfo>("{'skillCardInfoMap':{'9':{},'8':{'level':5}}}");
        Sync(Change("5", cards, clear: [2], set: [2]));
        // Card 8 is in both the old map and the new one, so it counts as neither removed nor
        // added, and its step from level 1 to 5 does not reach the level watcher.
        Assert.Equal(["removed 7", "added 9", "update"], mHeard);
        Assert.Equal(cards, mRecord?.HeroSystemInfo);
    }

    [Fact]
    public void A_record_above_a_watcher_passes_it_by_only_when_both_its_tag_lists_name_other_fields()
    {
        Sync(Change("5", new HeroSystemInfo(), clear: [4], set: [3]));
        Assert.Empty(mHeard);
        // The same set list without a clear list does reach the watcher: an empty list rules
        // nothing out, while [4] and [3] together showed that the card map, field 2, was left
        // alone.
        Sync(Change("5", new HeroSystemInfo(), set: [3]));
        Assert.Equal(["update"], mHeard);
    }

    [Fact]
    public void A_whole_new_record_replaces_the_old_one_unheard()
    {
        var whole = Json<PlayerInfo>("{'roleInfo':{'roleLevel':4}}");
        GprotosyncAgent.Sync(
            ref mRecord,
            new SyncInfo { FullSyncBytes = whole.ToByteString(), SyncRecord = { Change("5 2:1", new SkillCardInfo()) } }
        );
        // The new record has no cards, so equality also proves that the record for card 1, sent in
        // the same message, was not applied on top.
        Assert.Equal(whole, mRecord);
        Assert.Empty(mHeard);
    }

    [Fact]
    public void A_watcher_of_changes_hears_once_of_a_patch_after_the_gate_has_held_each_of_its_records()
    {
        var records = Enumerable.Range(10, 1000).Select(key => Change($"5 2:{key}", new SkillCardInfo { Level = 1 }));
        var gate = new CountingGate(mHeard);
        GprotosyncAgent.Sync(ref mRecord, new SyncInfo { SyncRecord = { records } }, gate);
        Assert.Equal(1000, gate.Changes);
        // Keys 10 to 1009 are all new, so each record also writes an "added" line, which is
        // filtered out here. What remains must end with the last hold and then the update.
        Assert.Equal(["held 1000", "update"], mHeard.Where(heard => !heard.StartsWith("added")).TakeLast(2));
    }

    [Fact]
    public void A_watcher_that_leaves_and_throws_stops_neither_the_patch_nor_the_other_watchers()
    {
        using var log = new ErrorRecorder();
        GprotosyncAgent.RegisterPreUpdateCallBack(Fail, RecordPaths.SkillCardLevel);

        Sync(
            Change("5 2:7", new SkillCardInfo { Level = 3 }, set: [2]),
            Change("5 2:8", new SkillCardInfo { Level = 4 }, set: [2])
        );

        Assert.Equal(["level 2>3", "level 1>4", "update"], mHeard);
        Assert.Equal([3, 4], mRecord?.HeroSystemInfo.SkillCardInfoMap.Values.Select(card => card.Level));
        Assert.Contains("broken screen", Assert.Single(log.Errors));

        static void Fail(object? value, object? old, SyncPath path)
        {
            // Leaves before it throws, so the second record no longer calls it and the log holds a
            // single error.
            GprotosyncAgent.UnregisterPreUpdateCallBack(Fail, RecordPaths.SkillCardLevel);
            throw new InvalidOperationException("broken screen");
        }
    }

    public void Dispose()
    {
        // The agent is static, so a watcher left registered would outlive this instance and go on
        // hearing the changes of later tests.
        GprotosyncAgent.UnregisterPreUpdateCallBack(OnLevel, RecordPaths.SkillCardLevel);
        GprotosyncAgent.UnregisterMapPreUpdateCallBack(OnEntry, RecordPaths.SkillCards);
        GprotosyncAgent.UnregisterUpdateCallBack(OnUpdate, RecordPaths.SkillCards);
    }

    private void Sync(params SyncRecord[] records) =>
        GprotosyncAgent.Sync(ref mRecord, new SyncInfo { SyncRecord = { records } });

    private void OnLevel(object? value, object? old, SyncPath path) => mHeard.Add($"level {old}>{value}");

    /// <summary>
    /// A null value stands for a card that went. The card's key is in the last step of the path, so
    /// "5 2:9" gives 9.
    /// </summary>
    private void OnEntry(object? value, SyncPath path) =>
        mHeard.Add($"{(value is null ? "removed" : "added")} {path.SyncPos[^1].MapIntegerKey}");

    private void OnUpdate() => mHeard.Add("update");

    /// <summary>Makes each change as it comes and says how many it has made.</summary>
    private sealed class CountingGate(List<string> heard) : IPatchGate
    {
        public int Changes { get; private set; }

        public void Replaced(IMessage root) { }

        public void Change(
            IMessage? target,
            IReadOnlyList<int> clear,
            IMessage? merge,
            IReadOnlyList<PathEntry> entries
        )
        {
            // Without a target there is nothing to merge into, yet the call still counts as a
            // change.
            if (target is not null)
            {
                GprotosyncAgent.Merge(target, clear, merge);
            }

            // Writes to the same list as the watchers, which is what lets a test compare the order
            // of holds and updates.
            heard.Add($"held {++Changes}");
        }

        public void Applied() { }
    }
}
