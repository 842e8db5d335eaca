/*
 * Checks, word for word, the sentences CaseText.Of makes from an AngerCase. Case and Miss build
 * the input with defaults, so a test states only what it is about, and the tests that read a
 * sentence open a ShellWorld first. Floors are numbered from 1, with 0 for one not known; cars are
 * numbered from 0 and shown as letters, so car 0 reads as A. The expected text is Chinese except
 * where a test switches the language.
 */
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Report;

/// <summary>The sentence of an angry passenger's case: one whole pattern per reason, filled in.</summary>
public class CaseTextTests
{
    /// <summary>A visitor who waited on floor 3 for floor 1, with the cars that went without it.</summary>
    private static AngerCase Case(int floor = 3, int target = 1, int car = -1, float waited = 45f, params CarMiss[] misses)
    {
        // A car of -1 means that the passenger was still waiting; 0 or more puts it inside that
        // car, which changes the opening of the sentence.
        var c = new AngerCase { Kind = "visitor", Floor = floor, Target = target, Car = car, Waited = waited, Patience = 45f };
        // Misses go in through AddMiss, so the case's own limit on how many it keeps applies here
        // too.
        foreach (var m in misses) c.AddMiss(m);
        return c;
    }

    private static CarMiss Miss(int car, MissReason reason, bool stopped, int times = 1) => new(car, reason, stopped, times, 1f, 2f);

    [Fact]
    public void A_visitor_passed_by_a_full_car_and_one_without_its_floor_reads_as_one_sentence()
    {
        using var world = new ShellWorld();
        // The first miss carries a count of 2, which the sentence must speak. The second is a car
        // without the floor on its list, whose clause gives no count.
        var c = Case(misses: [Miss(0, MissReason.full, false, 2), Miss(1, MissReason.notOnList, false)]);
        Assert.Equal("一位访客在 3 楼等了 45 秒，要去 1 楼；A 号电梯经过两次，满员；B 号电梯的停靠表里没有 3 楼。", CaseText.Of(c));
    }

    [Fact]
    public void The_same_case_reads_as_one_English_sentence_in_English()
    {
        using var world = new ShellWorld();
        // Set after the world is up and before the sentence is made; the other tests expect
        // Chinese without asking for it.
        Strings.Current.SetLanguage(Strings.English);
        var c = Case(misses: [Miss(0, MissReason.full, false, 2), Miss(1, MissReason.notOnList, false), Miss(2, MissReason.passedBy, true, 12)]);
        Assert.Equal("A visitor waited 45 s on floor 3 for floor 1; car A passed twice, full; car B never had floor 3 on its list; car C stopped 12 times and did not take it.", CaseText.Of(c));
    }

    /// <summary>
    /// Each row is a reason, whether the car stopped, how often, and the clause expected. Counts up
    /// to ten are written as words, with 两 for two, and 12 stays in digits. For notOnList a car
    /// that stopped lacks the target, floor 1, while one that went past lacks the waiting floor, 3.
    /// </summary>
    public static TheoryData<MissReason, bool, int, string> Reasons => new()
    {
        { MissReason.full, true, 1, "A 号电梯停靠一次，满员" },
        { MissReason.full, false, 3, "A 号电梯经过三次，满员" },
        { MissReason.notOnList, true, 2, "A 号电梯停靠两次，可它的停靠表里没有 1 楼" },
        { MissReason.notOnList, false, 1, "A 号电梯的停靠表里没有 3 楼" },
        { MissReason.wrongDirection, false, 2, "A 号电梯经过两次，单程往另一个方向去" },
        { MissReason.wrongDirection, true, 1, "A 号电梯停靠一次，单程往另一个方向去" },
        { MissReason.notAccessible, true, 4, "A 号电梯停靠四次，没有轮椅位" },
        { MissReason.notAccessible, false, 1, "A 号电梯经过一次，没有轮椅位" },
        { MissReason.notAccepting, true, 1, "A 号电梯停靠一次，设为不载客" },
        { MissReason.notAccepting, false, 10, "A 号电梯经过十次，设为不载客" },
        { MissReason.broken, true, 1, "A 号电梯停在这层，正在故障或维修" },
        { MissReason.broken, false, 12, "A 号电梯经过 12 次，正在故障或维修" },
        { MissReason.passedBy, false, 2, "A 号电梯经过两次，先去了别的停靠站" },
        { MissReason.passedBy, true, 1, "A 号电梯停靠一次，没有载上它" },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Each_reason_has_its_own_clause_for_a_car_that_stopped_and_one_that_went_past(MissReason reason, bool stopped, int times, string clause)
    {
        using var world = new ShellWorld();
        // Case's defaults fix the opening, so only the clause can differ between rows.
        Assert.Equal($"一位访客在 3 楼等了 45 秒，要去 1 楼；{clause}。", CaseText.Of(Case(misses: Miss(0, reason, stopped, times))));
    }

    [Fact]
    public void Every_reason_but_none_has_a_pattern_both_ways()
    {
        // Walks the enum itself, so a reason added later without both patterns fails here. For
        // none, both lookups must give null.
        foreach (var reason in Enum.GetValues<MissReason>())
            foreach (bool stopped in new[] { true, false })
                Assert.Equal(reason != MissReason.none, CaseText.Pattern(reason, stopped) != null);
    }

    /// <summary>
    /// Seconds are shown whole, 50.4 as 50. The remark that no car came needs a known floor and an
    /// empty list of misses: with floor 0 the sentence ends after the target.
    /// </summary>
    public static TheoryData<string, AngerCase, string> Openings => new()
    {
        { "nobody came", Case(waited: 50.4f), "一位访客在 3 楼等了 50 秒，要去 1 楼；这期间没有一部电梯在 3 楼停靠或经过。" },
        { "in a car", Case(car: 2, target: 6), "一位访客从 3 楼出发要去 6 楼，在 C 号电梯里一共等了 45 秒。" },
        { "in a car from a floor not known", Case(floor: 0, car: 0, target: 6), "一位访客要去 6 楼，在 A 号电梯里一共等了 45 秒。" },
        { "waiting where, not known", Case(floor: 0), "一位访客等了 45 秒，要去 1 楼。" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_opening_says_where_it_waited_and_a_lonely_wait_says_that_no_car_came(string what, AngerCase c, string sentence)
    {
        using var world = new ShellWorld();
        // The row's label is the failure message, so a failing opening is named.
        Assert.True(sentence == CaseText.Of(c), what);
    }

    [Fact]
    public void Cars_past_what_a_case_keeps_are_counted_at_the_end()
    {
        using var world = new ShellWorld();
        var c = Case();
        // Cars 0 to 7 go past first and then stop, so the early entries differ in car or in
        // stopping. The last one kept is car 7 stopping, the H clause expected below.
        for (int i = 0; i < AngerCase.MostMisses; i++) c.AddMiss(Miss(i % 8, MissReason.passedBy, i >= 8));
        // These two come after the case is full, so they must not get clauses and only raise the
        // closing count to two.
        c.AddMiss(Miss(0, MissReason.full, true));
        c.AddMiss(Miss(1, MissReason.full, true));
        var sentence = CaseText.Of(c);
        Assert.EndsWith("；H 号电梯停靠一次，没有载上它；另有两次未列出。", sentence);
        // One semicolon stands before each kept clause and one before the closing count, hence the
        // extra one.
        Assert.Equal(AngerCase.MostMisses + 1, sentence.Count(ch => ch == '；'));
    }

    [Fact]
    public void A_kind_the_game_does_not_know_is_called_by_its_record_name()
    {
        using var world = new ShellWorld();
        // A known kind gets its translated name, an unknown one comes back unchanged, and an empty
        // one falls back to the general word for a passenger.
        Assert.Equal("访客", CaseText.KindName("visitor"));
        Assert.Equal("ghost", CaseText.KindName("ghost"));
        Assert.Equal("乘客", CaseText.KindName(""));
    }
}
