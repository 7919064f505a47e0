/*
 * Makes frames of player commands, and aiming queries, from a seed so that a test can replay them.
 * Frames builds a numbered list in which each seat may get a well-formed command and, on request,
 * a corrupted one as well. Every draw comes from one Random, so the order of calls is part of the
 * result: an added or moved draw changes what is generated after it. Query reads the seat's live
 * hero, which must therefore exist when it is called.
 */
namespace Kelm.Battle.Tests;

/// <summary>Reproducible input from careless players, and from hostile ones.</summary>
internal sealed class RandomInput
{
    /// <summary>
    /// Unless overflow checks are on, a cast to int turns 1L &lt;&lt; 40 and long.MinValue into 0
    /// and long.MaxValue into -1, so int fields see those values more often than the list suggests.
    /// </summary>
    private static readonly long[] sExtremes =
    [
        0,
        1,
        -1,
        65536,
        -65536,
        int.MaxValue,
        int.MinValue,
        1L << 40,
        long.MaxValue,
        long.MinValue,
    ];

    private readonly Random mRandom;

    public RandomInput(int seed)
    {
        // The directions are normalised through the lookup tables, which a test may ask for before any battle loads them.
        FPMathUtils.LoadTables();
        mRandom = new Random(seed);
    }

    public static List<BattleFrameNtf> Frames(int seed, int count, int seats, bool malformed = false)
    {
        var input = new RandomInput(seed);
        // Frame numbers start at 1, and the spread runs the query at once, in order, which keeps
        // the draws in frame order.
        return [.. Enumerable.Range(1, count).Select(number => input.Frame(number, seats, malformed))];
    }

    public QueryCommand Query(int seat)
    {
        var hero = Arena.Hero(seat);
        // The slot is 0 to 2, so the hero needs at least three initial skills.
        var slot = mRandom.Next(3);
        return new()
        {
            SubType = mRandom.Next(2),
            Data = { hero.Eid, slot, hero.hero.FighterData.InitSkills[slot], 0 },
            Data64 = { Commands.Raws(hero.transform.Position + Direction()), Commands.Raws(Direction()) },
        };
    }

    private BattleFrameNtf Frame(int number, int seats, bool malformed)
    {
        var frame = new BattleFrameNtf { Frame = number };
        for (var seat = 0; seat < seats; seat++)
        {
            if (mRandom.Next(8) == 0)
            {
                frame.BattleFrameData.Add(
                    new ProtoComm.MultiFightFrameData
                    {
                        SeatIndex = seat,
                        OperateCommand = new() { Cmds = { WellFormed(seat) } },
                    }
                );
            }
            // This entry comes on top of the one above, so a seat can appear twice in a frame.
            // With malformed off the test stops before drawing, and the sequence stays that of
            // plain input.
            if (malformed && mRandom.Next(3) == 0)
            {
                frame.BattleFrameData.Add(
                    new ProtoComm.MultiFightFrameData
                    {
                        SeatIndex = mRandom.Next(10) == 0 ? (int)Extreme() : seat,
                        OperateCommand = mRandom.Next(10) == 0 ? null : new() { Cmds = { Corrupt(WellFormed(seat)) } },
                    }
                );
            }
        }
        return frame;
    }

    /// <summary>
    /// Of twelve outcomes three move, four stop, two cast, and one each invades, raises a skill or
    /// sends another command type. The whole-number division puts a cast by seats 0 to 2 at X 0 to
    /// 29, and one by seats 3 to 5 at X 40 to 69.
    /// </summary>
    private SingleCommand WellFormed(int seat) =>
        mRandom.Next(12) switch
        {
            < 3 => Commands.Move(Direction()),
            < 7 => Commands.Stop(),
            < 9 => Commands.Cast(
                mRandom.Next(3),
                new FPVector3(seat / 3 * 40 + mRandom.Next(30), 0, mRandom.Next(40)),
                Direction()
            ),
            9 => new() { CommandType = (int)OperateCommandType.Invade, SubCommandType = mRandom.Next(2) },
            10 => new() { CommandType = (int)OperateCommandType.SkillUp, Data = { mRandom.Next(3), mRandom.Next(2) } },
            _ => new()
            {
                CommandType = mRandom.GetItems([1, 9, 10, 11, 12], 1)[0],
                SubCommandType = 1,
                Data = { mRandom.Next(3) },
            },
        };

    private SingleCommand Corrupt(SingleCommand command)
    {
        // A case whose guard fails does nothing, so a command without the needed data comes back
        // unchanged.
        switch (mRandom.Next(7))
        {
            case 0:
                command.CommandType = mRandom.Next(-1, 14);
                break;
            case 1:
                command.SubCommandType = (int)Extreme();
                break;
            case 2 when command.Data.Count > 0:
                command.Data.RemoveAt(0);
                break;
            case 3 when command.Data64.Count > 0:
                command.Data64.RemoveAt(0);
                break;
            case 4 when command.Data.Count > 0:
                command.Data[mRandom.Next(command.Data.Count)] = (int)Extreme();
                break;
            case 5 when command.Data.Count == 3:
                // Early entities have a slot one below their id: this names heroes, bases, grass and spawners.
                command.Data[1] = mRandom.Next(60);
                command.Data[2] = command.Data[1] + 1;
                break;
            case 6 when command.Data64.Count > 0:
                command.Data64[mRandom.Next(command.Data64.Count)] = Extreme();
                break;
        }
        return command;
    }

    private long Extreme() => sExtremes[mRandom.Next(sExtremes.Length)];

    /// <summary>
    /// Each part is a whole number from -9 to 9, so one draw in 361 normalises the zero vector.
    /// </summary>
    private FPVector3 Direction() => new FPVector3(mRandom.Next(-9, 10), 0, mRandom.Next(-9, 10)).Normalized;
}
