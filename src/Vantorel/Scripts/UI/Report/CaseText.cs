using System.Globalization;
using System.Text;

namespace Vantorel.UI;

/// <summary>
/// An angry passenger's case told in a sentence: who, where and how long, then each car that went
/// without it and why. Every part is a whole pattern with its blanks ({car}, {times}, {floor},
/// {target}), one per reason and per what the car did (stopped at the floor or went past), so that
/// the sentence reads as written rather than glued word by word.
/// </summary>
public static class CaseText
{
    /// <summary>The opening of a case: it was waiting on a floor.</summary>
    public static string Waiting => Strings.Get("case.waiting");
    /// <summary>The opening of a case whose floor is not known (a rider taken up from a save).</summary>
    public static string WaitingNoFloor => Strings.Get("case.waitingNoFloor");
    /// <summary>The opening of a case that turned angry on the way, in a car.</summary>
    public static string Riding => Strings.Get("case.riding");
    public static string RidingNoFloor => Strings.Get("case.ridingNoFloor");
    /// <summary>No car came by while it waited on its floor.</summary>
    public static string NoCarCame => Strings.Get("case.noCarCame");
    /// <summary>More cars or reasons than a case keeps.</summary>
    public static string More => Strings.Get("case.more");

    /// <summary>What a car did and why it went without the passenger, by reason, stopped first then passed (the keys of its patterns).</summary>
    private static readonly Dictionary<(MissReason reason, bool stopped), string> parts = new()
    {
        [(MissReason.full, true)] = "case.full.stopped",
        [(MissReason.full, false)] = "case.full.passed",
        [(MissReason.notOnList, true)] = "case.notOnList.stopped",
        [(MissReason.notOnList, false)] = "case.notOnList.passed",
        [(MissReason.wrongDirection, true)] = "case.wrongDirection.stopped",
        [(MissReason.wrongDirection, false)] = "case.wrongDirection.passed",
        [(MissReason.notAccessible, true)] = "case.notAccessible.stopped",
        [(MissReason.notAccessible, false)] = "case.notAccessible.passed",
        [(MissReason.notAccepting, true)] = "case.notAccepting.stopped",
        [(MissReason.notAccepting, false)] = "case.notAccepting.passed",
        [(MissReason.broken, true)] = "case.broken.stopped",
        [(MissReason.broken, false)] = "case.broken.passed",
        [(MissReason.passedBy, true)] = "case.passedBy.stopped",
        [(MissReason.passedBy, false)] = "case.passedBy.passed",
    };

    /// <summary>The pattern for a car that went without a passenger for <paramref name="reason"/>; null for no reason.</summary>
    public static string? Pattern(MissReason reason, bool stopped) => parts.TryGetValue((reason, stopped), out var p) ? Strings.Get(p) : null;

    // "Once", "twice" … "ten times" in words, each a text of the tables.
    private static readonly string[] counted = ["case.times1", "case.times2", "case.times3", "case.times4", "case.times5", "case.times6", "case.times7", "case.times8", "case.times9", "case.times10"];

    /// <summary>How many times, as it is said: in words up to ten (两次, twice), then in digits (" 12 次", as the game writes numbers among characters).</summary>
    public static string Times(int times) =>
        times >= 1 && times <= counted.Length
            ? Strings.Get(counted[times - 1])
            : Strings.Plural("case.timesMany", Math.Max(0, times));

    /// <summary>The car's letter from its place in the building's list.</summary>
    public static string Letter(int car) => car is >= 0 and < 26 ? ((char)('A' + car)).ToString() : "?";

    /// <summary>The name of a kind of person as the player knows it (its record's name when there is none).</summary>
    public static string KindName(string kind) =>
        Library.passengerDataLibrary.TryGetData(kind) is { ID: { Length: > 0 } } data
            ? (string.IsNullOrEmpty(data.nameKey) ? data.ID : Strings.Get(data.nameKey + "One"))
            : kind.Length > 0 ? kind : Strings.Get("case.passenger");

    /// <summary>The whole sentence of <paramref name="c"/>, ending with a full stop.</summary>
    public static string Of(AngerCase c)
    {
        string kind = KindName(c.Kind);
        string waited = ((int)MathF.Round(c.Waited)).ToString(CultureInfo.InvariantCulture);
        string floor = c.Floor.ToString(CultureInfo.InvariantCulture);
        string target = c.Target.ToString(CultureInfo.InvariantCulture);
        string opening = c.Car >= 0
            ? (c.Floor > 0 ? Riding : RidingNoFloor)
            : (c.Floor > 0 ? Waiting : WaitingNoFloor);
        var sb = new StringBuilder();
        sb.Append(Fill(opening, kind, waited, floor, target, Letter(c.Car), ""));
        int told = 0;
        for (int i = 0; i < c.MissCount; i++)
        {
            var m = c.Miss(i);
            if (Pattern(m.reason, m.stopped) is not { } pattern) continue;
            sb.Append(Strings.Get("case.separator")).Append(Fill(pattern, kind, waited, floor, target, Letter(m.car), Times(m.times)));
            told++;
        }
        if (c.MoreMisses > 0) sb.Append(Strings.Get("case.separator")).Append(Fill(More, kind, waited, floor, target, "", Times(c.MoreMisses)));
        else if (told == 0 && c.Car < 0 && c.Floor > 0) sb.Append(Strings.Get("case.separator")).Append(Fill(NoCarCame, kind, waited, floor, target, "", ""));
        return sb.Append(Strings.Get("case.end")).ToString();
    }

    private static string Fill(string pattern, string kind, string waited, string floor, string target, string car, string times) =>
        pattern.Replace("{kind}", kind).Replace("{waited}", waited).Replace("{floor}", floor).Replace("{target}", target)
            .Replace("{car}", car).Replace("{times}", times);
}
