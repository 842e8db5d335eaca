namespace Vantorel.UI;

/// <summary>The key of a text in the string tables, for the builders that make labels (a plain string is shown as it is).</summary>
public readonly record struct TextKey(string key);
