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
    public const string Waiting = "一位{kind}在 {floor} 楼等了 {waited} 秒，要去 {target} 楼";
    /// <summary>The opening of a case whose floor is not known (a rider taken up from a save).</summary>
    public const string WaitingNoFloor = "一位{kind}等了 {waited} 秒，要去 {target} 楼";
    /// <summary>The opening of a case that turned angry on the way, in a car.</summary>
    public const string Riding = "一位{kind}从 {floor} 楼出发要去 {target} 楼，在 {car} 号电梯里一共等了 {waited} 秒";
    public const string RidingNoFloor = "一位{kind}要去 {target} 楼，在 {car} 号电梯里一共等了 {waited} 秒";
    /// <summary>No car came by while it waited on its floor.</summary>
    public const string NoCarCame = "这期间没有一部电梯在 {floor} 楼停靠或经过";
    /// <summary>More cars or reasons than a case keeps.</summary>
    public const string More = "另有{times}未列出";

    /// <summary>What a car did and why it went without the passenger, by reason, stopped first then passed.</summary>
    private static readonly Dictionary<(MissReason reason, bool stopped), string> parts = new()
    {
        [(MissReason.full, true)] = "{car} 号电梯停靠{times}，满员",
        [(MissReason.full, false)] = "{car} 号电梯经过{times}，满员",
        [(MissReason.notOnList, true)] = "{car} 号电梯停靠{times}，可它的停靠表里没有 {target} 楼",
        [(MissReason.notOnList, false)] = "{car} 号电梯的停靠表里没有 {floor} 楼",
        [(MissReason.wrongDirection, true)] = "{car} 号电梯停靠{times}，单程往另一个方向去",
        [(MissReason.wrongDirection, false)] = "{car} 号电梯经过{times}，单程往另一个方向去",
        [(MissReason.notAccessible, true)] = "{car} 号电梯停靠{times}，没有轮椅位",
        [(MissReason.notAccessible, false)] = "{car} 号电梯经过{times}，没有轮椅位",
        [(MissReason.notAccepting, true)] = "{car} 号电梯停靠{times}，设为不载客",
        [(MissReason.notAccepting, false)] = "{car} 号电梯经过{times}，设为不载客",
        [(MissReason.broken, true)] = "{car} 号电梯停在这层，正在故障或维修",
        [(MissReason.broken, false)] = "{car} 号电梯经过{times}，正在故障或维修",
        [(MissReason.passedBy, true)] = "{car} 号电梯停靠{times}，没有载上它",
        [(MissReason.passedBy, false)] = "{car} 号电梯经过{times}，先去了别的停靠站",
    };

    /// <summary>The pattern for a car that went without a passenger for <paramref name="reason"/>; null for no reason.</summary>
    public static string? Pattern(MissReason reason, bool stopped) => parts.TryGetValue((reason, stopped), out var p) ? p : null;

    private static readonly string[] counted = ["", "一次", "两次", "三次", "四次", "五次", "六次", "七次", "八次", "九次", "十次"];

    /// <summary>How many times, as it is said: 两次, and from eleven on in digits set off by spaces (" 12 次"), as the game writes numbers among characters.</summary>
    public static string Times(int times) =>
        times >= 1 && times < counted.Length ? counted[times] : " " + Math.Max(0, times).ToString(CultureInfo.InvariantCulture) + " 次";

    /// <summary>The car's letter from its place in the building's list.</summary>
    public static string Letter(int car) => car is >= 0 and < 26 ? ((char)('A' + car)).ToString() : "?";

    /// <summary>The name of a kind of person as the player knows it (its record's name when there is none).</summary>
    public static string KindName(string kind) =>
        Library.passengerDataLibrary.TryGetData(kind) is { ID: { Length: > 0 } name } ? name : kind.Length > 0 ? kind : "乘客";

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
            sb.Append('；').Append(Fill(pattern, kind, waited, floor, target, Letter(m.car), Times(m.times)));
            told++;
        }
        if (c.MoreMisses > 0) sb.Append('；').Append(Fill(More, kind, waited, floor, target, "", Times(c.MoreMisses)));
        else if (told == 0 && c.Car < 0 && c.Floor > 0) sb.Append('；').Append(Fill(NoCarCame, kind, waited, floor, target, "", ""));
        return sb.Append('。').ToString();
    }

    private static string Fill(string pattern, string kind, string waited, string floor, string target, string car, string times) =>
        pattern.Replace("{kind}", kind).Replace("{waited}", waited).Replace("{floor}", floor).Replace("{target}", target)
            .Replace("{car}", car).Replace("{times}", times);
}
