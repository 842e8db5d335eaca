namespace Vantorel.Engine.UI;

/// <summary>
/// The lines of a label for one text, size, weight and width, kept until one of them changes, so steady
/// frames neither measure nor allocate. Each clone of a label gets its own, empty cache.
/// </summary>
internal sealed class TextLayout : ICloneRemappable
{
    private string? text;
    private float fontSize = -1f;
    private FontWeight weight;
    private float wrapWidth = -1f;
    private IFontMetrics? metrics;

    // Room for one line from the start: a label first drawn when it scrolls into sight (a long list's
    // item) then lays out without allocating.
    public readonly List<string> lines = new(1);
    public readonly List<float> widths = new(1);
    public float maxWidth;

    public object CloneRemapped(CloneContext context) => new TextLayout();

    /// <summary>Lays the text out unless the same layout is already held. A negative width means no wrapping.</summary>
    public void Update(string text, float fontSize, FontWeight weight, float wrapWidth, IFontMetrics metrics)
    {
        if (ReferenceEquals(metrics, this.metrics) && fontSize == this.fontSize && weight == this.weight && wrapWidth == this.wrapWidth
            && (ReferenceEquals(text, this.text) || string.Equals(text, this.text, StringComparison.Ordinal)))
            return;
        this.text = text;
        this.fontSize = fontSize;
        this.weight = weight;
        this.wrapWidth = wrapWidth;
        this.metrics = metrics;
        lines.Clear();
        widths.Clear();
        maxWidth = 0f;
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrapWidth < 0f) AddLine(start, paraEnd);
            else WrapParagraph(start, paraEnd);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private float Measure(int start, int end) => metrics!.MeasureWidth(text.AsSpan(start, end - start), fontSize, weight);

    private void AddLine(int start, int end)
    {
        while (end > start && text![end - 1] == ' ') end--;
        string line = text![start..end];
        float w = line.Length == 0 ? 0f : Measure(start, end);
        lines.Add(line);
        widths.Add(w);
        if (w > maxWidth) maxWidth = w;
    }

    private static bool IsCjk(char c) => c >= 0x2E80 && !char.IsSurrogate(c);

    /// <summary>Greedy wrapping: breaks after spaces and around CJK characters; a word longer than the line breaks between characters.</summary>
    private void WrapParagraph(int start, int end)
    {
        if (start == end) { AddLine(start, end); return; }
        var s = text!;
        int lineStart = start;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            char c = s[i];
            int tokenEnd;
            if (c == ' ')
            {
                tokenEnd = i;
                while (tokenEnd < end && s[tokenEnd] == ' ') tokenEnd++;
                i = tokenEnd;
                lastBreak = i;
                continue;
            }
            bool cjk = IsCjk(c);
            if (cjk)
            {
                tokenEnd = i + 1;
                if (i > lineStart) lastBreak = i;
            }
            else
            {
                tokenEnd = i;
                while (tokenEnd < end && s[tokenEnd] != ' ' && !IsCjk(s[tokenEnd])) tokenEnd++;
            }
            float w = Measure(lineStart, tokenEnd);
            if (w <= wrapWidth)
            {
                i = tokenEnd;
                if (cjk) lastBreak = i;
                continue;
            }
            if (lastBreak > lineStart)
            {
                AddLine(lineStart, lastBreak);
                lineStart = lastBreak;
                while (lineStart < end && s[lineStart] == ' ') lineStart++;
                i = lineStart;
                lastBreak = -1;
                continue;
            }
            if (i > lineStart)
            {
                AddLine(lineStart, i);
                lineStart = i;
                lastBreak = -1;
                continue;
            }
            // One word wider than the line: take as many characters as fit, at least one.
            int k = i + 1;
            while (k < tokenEnd && Measure(lineStart, k + 1) <= wrapWidth) k++;
            AddLine(lineStart, k);
            lineStart = k;
            i = k;
            lastBreak = -1;
        }
        if (lineStart < end || lines.Count == 0) AddLine(lineStart, end);
    }
}
