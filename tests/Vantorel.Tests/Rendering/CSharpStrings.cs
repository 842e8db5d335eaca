/*
 * Scans code once from left to right and lazily yields the content of each literal in the order of
 * appearance. Comments are skipped whole, so quotes inside them start nothing. Three quotes are
 * tested before one, or a raw literal would read as an empty string followed by another. Escapes
 * are decoded through Escape, raw text is yielded as written, and the holes of interpolated
 * strings stay in the text.
 */
using System.Globalization;
using System.Text;

namespace Vantorel.Tests.Rendering;

/// <summary>Finds the string and character literals of C# code (regular, verbatim, interpolated, raw), skipping comments.</summary>
internal static class CSharpStrings
{
    public static IEnumerable<string> Literals(string code)
    {
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                while (i < code.Length && code[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                // A comment that is never closed runs to the end of the code.
                int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? code.Length : end + 2;
            }
            else if (c == '"' && i + 2 < code.Length && code[i + 1] == '"' && code[i + 2] == '"')
            {
                // A raw literal closes with as many quotes as opened it, so the run is counted
                // first.
                int n = 0;
                while (i + n < code.Length && code[i + n] == '"') n++;
                var fence = new string('"', n);
                int end = code.IndexOf(fence, i + n, StringComparison.Ordinal);
                if (end < 0) end = code.Length;
                yield return code[(i + n)..end];
                // Without a closing fence, end is already the code's length, and adding n would go
                // past it.
                i = Math.Min(code.Length, end + n);
            }
            else if (c == '"')
            {
                bool verbatim = Prefix(code, i).Contains('@');
                var sb = new StringBuilder();
                i++;
                while (i < code.Length)
                {
                    char d = code[i];
                    // The doubled quote has to be tested before the closing one, or a verbatim
                    // string would end at its first inner quote.
                    if (verbatim && d == '"' && i + 1 < code.Length && code[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (d == '"') { i++; break; }
                    if (!verbatim && d == '\\' && i + 1 < code.Length) { i = Escape(code, i, sb); continue; }
                    sb.Append(d);
                    i++;
                }
                yield return sb.ToString();
            }
            else if (c == '\'')
            {
                var sb = new StringBuilder();
                i++;
                // Stopping at a line break limits what a stray apostrophe can swallow to the rest
                // of its line.
                while (i < code.Length && code[i] != '\'' && code[i] != '\n')
                {
                    if (code[i] == '\\' && i + 1 < code.Length) i = Escape(code, i, sb);
                    else sb.Append(code[i++]);
                }
                i++;
                yield return sb.ToString();
            }
            else i++;
        }
    }

    /// <summary>
    /// Walks back from the quote over @ and $, in either order, so both $@ and @$ count as
    /// verbatim.
    /// </summary>
    private static string Prefix(string code, int quote)
    {
        int s = quote;
        while (s > 0 && (code[s - 1] == '@' || code[s - 1] == '$')) s--;
        return code[s..quote];
    }

    /// <summary>
    /// Appends the character that the escape at i stands for and returns the index after it. The
    /// caller makes sure that a character follows the backslash.
    /// </summary>
    private static int Escape(string code, int i, StringBuilder sb)
    {
        char e = code[i + 1];
        switch (e)
        {
            case 'n': sb.Append('\n'); return i + 2;
            case 't': sb.Append('\t'); return i + 2;
            case 'r': sb.Append('\r'); return i + 2;
            case '0': sb.Append('\0'); return i + 2;
            // Backslash, u and four hex digits make six characters. If the digits are cut short or
            // do not parse, the default case appends the letter u.
            case 'u' when i + 6 <= code.Length && int.TryParse(code.AsSpan(i + 2, 4), NumberStyles.HexNumber, null, out var u):
                sb.Append((char)u);
                return i + 6;
            default: sb.Append(e); return i + 2;
        }
    }
}
