/*
 * Checks how string tables are parsed, how templates are filled, how a plural form is chosen and
 * how a localizer switches between tables. Table turns a JSON string into a StringTable under the
 * file name t.json, which the refusal tests expect back in the exception. The localizer test joins
 * the parts: it loads two tables, changes language and reads the texts through Format, Plural and
 * Get.
 */
using System.Text;

namespace Vantorel.Engine.Tests;

/// <summary>String tables read strictly, sentences with named placeholders, plural forms by count, and a change of language heard.</summary>
public class LocalizationTests
{
    private static StringTable Table(string json, string language = "en") => StringTable.Parse(Encoding.UTF8.GetBytes(json), "t.json", language);

    /// <summary>
    /// Each row holds the JSON, the language, the key the error must name and a fragment of its
    /// message. The key is null where the fault lies in the document as a whole, such as an array
    /// at the top or JSON that breaks off.
    /// </summary>
    public static TheoryData<string, string, string?, string> Refused => new()
    {
        { "[]", "en", null, "one JSON object" },
        { "{\"a\": 3}", "en", "a", "a string, or an object" },
        { "{\"a\": \"  \"}", "en", "a", "empty" },
        { "{\"a\": \"x {name\"}", "en", "a", "never closed" },
        { "{\"a\": \"x } y\"}", "en", "a", "closes nothing" },
        { "{\"a\": \"x {} y\"}", "en", "a", "no name" },
        { "{\"a\": \"x {a b} y\"}", "en", "a", "plain name" },
        { "{\"a\": {\"other\": \"x\"}}", "en", "a", "'one' is missing" },
        { "{\"a\": {\"one\": \"x\", \"other\": \"y\"}}", "zh-Hans", "a", "not a plural form of zh-Hans" },
        { "{\"a\": {\"one\": \"x\", \"other\": 2}}", "en", "a", "not a text" },
        { "{\"a\": \"x\", \"a\": \"y\"}", "en", "a", "twice" },
        { "{\"a\": ", "en", null, "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_table_that_is_not_well_made_is_refused_naming_the_file_and_the_key(string json, string language, string? key, string says)
    {
        var e = Assert.Throws<AssetLoadException>(() => Table(json, language));
        Assert.Equal("t.json", e.File);
        Assert.Equal(key, e.Field);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_table_gives_plain_and_plural_texts_by_key()
    {
        var t = Table("{\"hello\": \"Hello, {who}\", \"days\": {\"one\": \"{count} day\", \"other\": \"{count} days\"}, \"brace\": \"{{x}}\"}");
        Assert.Equal(3, t.Entries.Count);
        Assert.False(t.Entries["hello"].IsPlural);
        Assert.True(t.Entries["days"].IsPlural);
        // Sorted before comparing, so the test does not depend on the order in which the forms are
        // kept.
        Assert.Equal(["one", "other"], t.Entries["days"].Forms!.Keys.Order());
    }

    /// <summary>
    /// Doubled braces come out as single ones and are not filled: "{{day}} is written {day}" gives
    /// "{day} is written 7". A name with no value is left in the text as it stands instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("Day {day}", "Day 7")]
    [InlineData("{a} then {b}, {a} again", "1 then 2, 1 again")]
    [InlineData("{{day}} is written {day}", "{day} is written 7")]
    [InlineData("no placeholders", "no placeholders")]
    [InlineData("{missing} stays", "{missing} stays")]
    public void A_template_fills_its_named_placeholders(string template, string expected)
    {
        Assert.Equal(expected, TextTemplate.Format(template, [("day", "7"), ("a", "1"), ("b", "2")]));
    }

    [Fact]
    public void A_templates_placeholders_are_listed_once_each_in_order()
    {
        // floor occurs twice but is listed once, at its first place.
        Assert.Equal(["floor", "kind", "perDay"], TextTemplate.Placeholders("{floor} 层的{kind}，每天约 {perDay} 位，{floor}"));
        Assert.Empty(TextTemplate.Placeholders("{{escaped}}"));
    }

    [Theory]
    [InlineData("en", 0, "other")]
    [InlineData("en", 1, "one")]
    [InlineData("en", 2, "other")]
    [InlineData("en", 21, "other")]
    [InlineData("zh-Hans", 1, "other")]
    [InlineData("zh-Hans", 0, "other")]
    [InlineData("fr", 1, "other")]
    public void The_plural_form_of_a_count_is_the_languages(string language, long count, string form)
    {
        Assert.Equal(form, PluralRules.Select(language, count));
        // Select must not return a form that FormsOf leaves out for the same language.
        Assert.Contains(form, PluralRules.FormsOf(language));
    }

    [Fact]
    public void A_localizer_switches_language_tells_its_listeners_and_falls_back_to_the_first_table()
    {
        var zh = Table("{\"day\": \"第 {day} 天\", \"n\": {\"other\": \"{count} 人\"}, \"onlyHere\": \"只有中文\"}", "zh-Hans");
        var en = Table("{\"day\": \"Day {day}\", \"n\": {\"one\": \"{count} person\", \"other\": \"{count} people\"}}", "en");
        var l = new Localizer();
        // The first table decides both the starting language and the fallback, so the order zh, en
        // matters to the checks below.
        l.Use([zh, en]);
        int heard = 0;
        l.Changed += () => heard++;
        Assert.Equal("zh-Hans", l.Language);
        Assert.Equal("第 3 天", l.Format("day", ("day", "3")));
        // The Chinese table has only "other", so a count of 1 uses it too.
        Assert.Equal("1 人", l.Plural("n", 1));

        Assert.True(l.SetLanguage("en"));
        Assert.Equal(1, heard);
        Assert.Equal("Day 3", l.Format("day", ("day", "3")));
        Assert.Equal("1 person", l.Plural("n", 1));
        Assert.Equal("2 people", l.Plural("n", 2));
        // The English table lacks this key, so the text comes from the first table. A key found in
        // neither, as on the next line, is returned itself.
        Assert.Equal("只有中文", l.Get("onlyHere"));
        Assert.Equal("nowhere", l.Get("nowhere"));

        Assert.True(l.SetLanguage("en"));
        Assert.Equal(1, heard); // the same language again changes nothing
        // An unknown language is refused with false and the current one stays. Setting the current
        // language again returns true but raises no Changed.
        Assert.False(l.SetLanguage("fr"));
        Assert.Equal("en", l.Language);
    }
}
