namespace Vantorel.Engine;

/// <summary>
/// A text with named placeholders, "{name}"; "{{" and "}}" stand for the braces themselves. A whole
/// sentence is always one template, so that each language can order its parts as it needs.
/// </summary>
public static class TextTemplate
{
    /// <summary>The placeholders of <paramref name="template"/>, each once, in the order they first come.</summary>
    public static List<string> Placeholders(string template)
    {
        var names = new List<string>();
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if ((c == '{' || c == '}') && i + 1 < template.Length && template[i + 1] == c) { i++; continue; }
            if (c != '{') continue;
            int end = template.IndexOf('}', i + 1);
            if (end < 0) break;
            var name = template.Substring(i + 1, end - i - 1);
            if (!names.Contains(name)) names.Add(name);
            i = end;
        }
        return names;
    }

    /// <summary>
    /// Whether <paramref name="template"/> is well made: every brace closed or doubled, every
    /// placeholder a plain name. Nothing when it is, else what is wrong.
    /// </summary>
    public static string? Check(string template)
    {
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if ((c == '{' || c == '}') && i + 1 < template.Length && template[i + 1] == c) { i++; continue; }
            if (c == '}') return $"a '}}' at {i} closes nothing (write '}}}}' for the brace itself)";
            if (c != '{') continue;
            int end = template.IndexOf('}', i + 1);
            if (end < 0) return $"the '{{' at {i} is never closed";
            var name = template.AsSpan(i + 1, end - i - 1);
            if (name.IsEmpty) return $"the placeholder at {i} has no name";
            foreach (var ch in name)
                if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return $"the placeholder at {i} is not a plain name";
            i = end;
        }
        return null;
    }

    /// <summary>
    /// <paramref name="template"/> with each placeholder replaced by its value from
    /// <paramref name="values"/>; a placeholder with no value is left as it stands, so that a
    /// missing argument shows rather than vanishes.
    /// </summary>
    public static string Format(string template, ReadOnlySpan<(string name, string value)> values)
    {
        if (template.IndexOfAny('{', '}') < 0) return template;
        var sb = new System.Text.StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if ((c == '{' || c == '}') && i + 1 < template.Length && template[i + 1] == c) { sb.Append(c); i++; continue; }
            int end = c == '{' ? template.IndexOf('}', i + 1) : -1;
            if (end < 0) { sb.Append(c); continue; }
            var name = template.AsSpan(i + 1, end - i - 1);
            bool found = false;
            foreach (var (n, v) in values)
            {
                if (!name.SequenceEqual(n)) continue;
                sb.Append(v);
                found = true;
                break;
            }
            if (!found) sb.Append(template, i, end - i + 1);
            i = end;
        }
        return sb.ToString();
    }
}
