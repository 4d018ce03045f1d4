using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace CoinPusher.Desktop.Window;

/// <summary>The languages the window can show.</summary>
public enum UiLanguage { Zh, En }

/// <summary>
/// Every text the window draws passes through here on its way to the font (<see cref="FontSet"/>
/// and the interface renderer), so the game, the scene file and the overlays keep writing their
/// Chinese texts and English is chosen in one place. In Chinese nothing is looked up. In English a
/// text is found whole in <see cref="EnglishRows"/>, or by one of its patterns (texts that carry
/// numbers or names); the game's own greetings stay in Chinese with the English line under them.
/// A text without a row is drawn as it is. Main thread only.
/// </summary>
public static class UiText
{
    public static UiLanguage Language { get; set; } = UiLanguage.Zh;

    /// <summary>The language of the system: English where it is English, otherwise Chinese.</summary>
    public static UiLanguage SystemLanguage(CultureInfo? culture = null)
    {
        var name = (culture ?? CultureInfo.CurrentUICulture).TwoLetterISOLanguageName;
        return name == "en" ? UiLanguage.En : UiLanguage.Zh;
    }

    public static string Code(UiLanguage l) => l == UiLanguage.En ? "en" : "zh";

    public static UiLanguage? Parse(string? code) => code switch
    {
        "zh" => UiLanguage.Zh,
        "en" => UiLanguage.En,
        _ => null,
    };

    private static readonly Dictionary<string, string> Exact = Build();
    private static readonly (Regex Zh, string En, bool Keep)[] Patterns = BuildPatterns();
    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    private const int CacheLimit = 4096;

    private static Dictionary<string, string> Build()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (zh, en) in EnglishRows.Rows) d[zh] = en;
        // The game's own texts: shown as written, with the English under them.
        foreach (var (zh, en) in EnglishRows.Kept) d[zh] = zh + "\n" + en;
        foreach (var zh in EnglishRows.AsDrawn) d[zh] = zh;
        return d;
    }

    private static (Regex, string, bool)[] BuildPatterns()
    {
        var list = new List<(Regex, string, bool)>();
        foreach (var (zh, en) in EnglishRows.Patterns) list.Add((Compile(zh), en, false));
        foreach (var (zh, en) in EnglishRows.KeptPatterns) list.Add((Compile(zh), en, true));
        return list.ToArray();
    }

    /// <summary>"{n}" is a number (digits, signs, points, commas), "{s}" any text kept as it is, "{t}" a text translated in turn.</summary>
    private static Regex Compile(string pattern)
    {
        var sb = new StringBuilder("^");
        var i = 0;
        var n = 0;
        while (i < pattern.Length)
        {
            if (pattern[i] == '{' && i + 2 < pattern.Length && pattern[i + 2] == '}' && pattern[i + 1] is 'n' or 's' or 't')
            {
                var kind = pattern[i + 1];
                sb.Append(kind == 'n' ? $"(?<{kind}{n}>[-+]?[0-9][0-9.,:]*)" : $"(?<{kind}{n}>.+?)");
                n++;
                i += 3;
                continue;
            }
            sb.Append(Regex.Escape(pattern[i].ToString()));
            i++;
        }
        sb.Append('$');
        return new Regex(sb.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline);
    }

    /// <summary>The text to draw for a text the game wrote.</summary>
    public static string Show(string text)
    {
        if (Language == UiLanguage.Zh || text.Length == 0 || !HasCjk(text)) return text;
        if (Exact.TryGetValue(text, out var en)) return en;
        if (Cache.TryGetValue(text, out var known)) return known;
        var made = Translate(text) ?? text;
        if (Cache.Count >= CacheLimit) Cache.Clear();
        Cache[text] = made;
        return made;
    }

    /// <summary>The English for a text, or null when the table has no row or pattern for it (the tests ask).</summary>
    public static string? Translate(string text)
    {
        if (!HasCjk(text)) return text;
        if (Exact.TryGetValue(text, out var en)) return en;
        // Several lines: each on its own.
        if (text.Contains('\n'))
        {
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var t = Translate(lines[i]);
                if (t == null) return null;
                lines[i] = t;
            }
            return string.Join('\n', lines);
        }
        foreach (var (zh, pattern, keep) in Patterns)
        {
            var m = zh.Match(text);
            if (!m.Success) continue;
            var result = pattern;
            var ok = true;
            foreach (Group g in m.Groups)
            {
                if (g.Name.Length < 2) continue;
                var value = g.Value;
                var placeholder = "{" + g.Name[0] + "}";
                // A count of ten thousands ("1.5万"), written out in full where the English asks ("15,000").
                if (g.Name[0] == 'n' && result.Contains("{w}", StringComparison.Ordinal)
                    && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var wan))
                {
                    value = (wan * 10000).ToString("#,0.##", CultureInfo.InvariantCulture);
                    placeholder = "{w}";
                }
                else if (g.Name[0] == 't')
                {
                    var inner = Translate(value);
                    if (inner == null) { ok = false; break; }
                    // A kept text inside another keeps only its English line.
                    var nl = inner.IndexOf('\n');
                    value = nl >= 0 ? inner[(nl + 1)..] : inner;
                }
                result = ReplaceFirst(result, placeholder, value);
            }
            if (!ok) continue;
            return keep ? text + "\n" + result : result;
        }
        return null;
    }

    private static string ReplaceFirst(string s, string what, string with)
    {
        var at = s.IndexOf(what, StringComparison.Ordinal);
        return at < 0 ? s : string.Concat(s.AsSpan(0, at), with, s.AsSpan(at + what.Length));
    }

    /// <summary>Whether a text has a character the table could translate (CJK, full-width forms).</summary>
    public static bool HasCjk(string text)
    {
        foreach (var c in text)
            if (c is >= (char)0x2E80 and <= (char)0x9FFF or >= (char)0xFF00 and <= (char)0xFFEF) return true;
        return false;
    }
}
