using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>
/// Every label shown on every page and window fits its box, in both languages, at the window sizes
/// a player uses: a one-line label is no wider than its box, a wrapped one no taller.
/// </summary>
public class TextFitTests
{
    public static TheoryData<string, string, int, int> Cases()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var language in Strings.Languages)
            foreach (var view in SmallestTextTests.Views)
                foreach (var (w, h) in SmallestTextTests.Sizes) data.Add(language, view, w, h);
        return data;
    }

    /// <summary>The labels shown that do not fit, each with how much it needs against what it has.</summary>
    public static List<string> Overflowing(HeadlessHost host)
    {
        var found = new List<string>();
        foreach (var root in host.Scene.Roots)
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (!text.isActiveAndEnabled || string.IsNullOrWhiteSpace(text.text) || text.color.a <= 0f) continue;
                var box = text.rectTransform.rect;
                // Half a unit either way is rounding, not overflow.
                if (text.horizontalOverflow == HorizontalWrapMode.Overflow && text.preferredWidth > box.width + 0.5f)
                    found.Add($"'{text.text.Replace("\n", "\\n")}' ({text.gameObject.name}) needs {text.preferredWidth:0} wide, has {box.width:0}");
                else if (text.verticalOverflow == VerticalWrapMode.Overflow && text.horizontalOverflow == HorizontalWrapMode.Wrap && text.preferredHeight > box.height + 0.5f)
                    found.Add($"'{text.text.Replace("\n", "\\n")}' ({text.gameObject.name}) needs {text.preferredHeight:0} high, has {box.height:0}");
            }
        return found;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_label_fits_its_box(string language, string view, int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        GameManager.Instance.launchLanguage = language;
        SmallestTextTests.Open(world, view);
        Assert.Equal(language, Strings.Language);
        var overflowing = Overflowing(world.host);
        Assert.True(overflowing.Count == 0, $"{view} at {width}×{height} in {language}: " + string.Join("; ", overflowing));
    }
}
