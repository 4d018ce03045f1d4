/*
 * Compares the characters in the game's texts with the code points in the font file's character
 * map. GameTexts gathers the texts from two sources: string values in the content JSON and
 * literals in the C# sources. The literals come from a small hand-written lexer, where LexCode and
 * LexString call each other so that strings nested in interpolation holes are found too. Both pass
 * an index forward and add what they decode to one shared list. A theory pins how the lexer treats
 * each kind of literal.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host;

/// <summary>
/// Every text the game can write must be in the committed font subset. When this fails, run
/// /usr/bin/python3 tools/font/build_font_subset.py and commit the font it writes.
/// </summary>
public class GlyphCoverageTests
{
    /// <summary>
    /// Walks up from the test's output folder to the folder with the solution file, because the
    /// scan needs the source tree, which is not in the output.
    /// </summary>
    private static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "CoinPusher.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository root (CoinPusher.sln) is not above " + AppContext.BaseDirectory);
        }
    }

    private static string FontPath => Path.Combine(Root, "src", "Game", "Content", "fonts", "NotoSansSC-Subset.otf");

    [Fact]
    public void Every_text_in_the_code_and_the_scene_files_has_a_glyph_in_the_font()
    {
        var glyphs = new HashSet<int>(FontCmap.ReadCodepoints(FontPath));
        var missing = new SortedDictionary<int, string>();
        // Runes, not chars, are looked up, so a character outside the 16-bit range is checked as
        // one code point. Control characters below 0x20, such as line breaks, need no glyph.
        // TryAdd keeps the first place a missing character was met, so the report names one file
        // for each.
        foreach (var (text, where) in GameTexts(Root))
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !glyphs.Contains(rune.Value)) missing.TryAdd(rune.Value, where);
        var report = string.Join("; ", missing.Select(kv => $"U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' in {kv.Value}"));
        Assert.True(missing.Count == 0, $"the font lacks {missing.Count} characters (run tools/font/build_font_subset.py): {report}");
    }

    [Fact]
    public void The_font_covers_the_texts_that_the_game_is_built_around()
    {
        var glyphs = new HashSet<int>(FontCmap.ReadCodepoints(FontPath));
        foreach (var c in "+万元个0123456789ABCxyz?")
            Assert.Contains((int)c, glyphs);
        Assert.True(File.Exists(Path.Combine(Root, "src", "Game", "Content", "fonts", "OFL.txt")));
    }

    [Theory]
    [InlineData("var a = \"元\";", "元")]
    [InlineData("var a = @\"a\"\"万\";", "a\"万")]
    [InlineData("var a = $\"+{n}个\";", "+个")]
    [InlineData("var a = $\"{(b ? \"是\" : \"否\")}末\";", "是否末")]
    [InlineData("var a = '福';", "福")]
    [InlineData("var a = \"\\u5143\";", "元")]
    [InlineData("var a = \"\"\"\n  恭喜\n  \"\"\";", "恭喜")]
    [InlineData("// 注释 \"不算\"\nvar a = 1; /* \"也不算\" */", "")]
    public void The_source_scanner_reads_every_kind_of_literal_and_skips_comments(string source, string expected)
    {
        // Keeps just the characters the cases are about. A raw literal is returned with its line
        // breaks and indentation, so "\n  恭喜\n  " must lose them here before it can equal "恭喜".
        var all = string.Concat(CSharpLiterals(source)).Where(c => c > 0x7F || c == '"' || char.IsLetterOrDigit(c) || c == '+');
        Assert.Equal(expected, string.Concat(all));
    }

    // ---------------------------------------------------------------- the scan (the font script reads the same)

    internal static IEnumerable<(string Text, string Where)> GameTexts(string root)
    {
        var content = Path.Combine(root, "src", "Game", "Content");
        foreach (var f in Files(content, "*.json"))
        {
            // The document stays open until the strings of its file have been handed out, as this
            // is an iterator.
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            var strings = new List<string>();
            JsonStrings(doc.RootElement, strings);
            foreach (var s in strings) yield return (s, Path.GetRelativePath(root, f));
        }
        foreach (var f in Files(Path.Combine(root, "src"), "*.cs"))
            foreach (var s in CSharpLiterals(File.ReadAllText(f)))
                yield return (s, Path.GetRelativePath(root, f));
    }

    /// <summary>
    /// Leaves out build output under bin and obj, which may hold generated sources. The ordinal
    /// order makes the scan, and so the place named for a missing character, the same on each run.
    /// A folder that does not exist gives no files.
    /// </summary>
    private static IEnumerable<string> Files(string dir, string pattern) =>
        Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
                .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")).Order(StringComparer.Ordinal)
            : [];

    private static void JsonStrings(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) JsonStrings(x, into); break;
            // Takes the values and not the property names, so a key in the JSON needs no glyph.
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) JsonStrings(p.Value, into); break;
        }
    }

    /// <summary>Every string and character literal of C# source, decoded; interpolation holes are read as code.</summary>
    internal static List<string> CSharpLiterals(string text)
    {
        var outp = new List<string>();
        LexCode(text, 0, outp, stopAtBrace: false);
        return outp;
    }

    /// <summary>
    /// Reads code from i and returns the index where the caller goes on. At the top level it runs
    /// to the end of the text; with stopAtBrace it reads an interpolation hole and returns just
    /// past the brace that closes it.
    /// </summary>
    private static int LexCode(string t, int i, List<string> outp, bool stopAtBrace)
    {
        var depth = 0;
        while (i < t.Length)
        {
            var c = t[i];
            if (c == '/' && At(t, i, "//")) { var j = t.IndexOf('\n', i); i = j < 0 ? t.Length : j + 1; }
            else if (c == '/' && At(t, i, "/*")) { var j = t.IndexOf("*/", i + 2, StringComparison.Ordinal); i = j < 0 ? t.Length : j + 2; }
            else if (c == '\'')
            {
                var j = i + 1;
                var sb = new StringBuilder();
                while (j < t.Length && t[j] != '\'')
                {
                    // Escape steps over both characters, so the quote in '\'' does not end the
                    // literal.
                    if (t[j] == '\\') j = Escape(t, j, sb);
                    else sb.Append(t[j++]);
                }
                outp.Add(sb.ToString());
                i = j + 1;
            }
            else if (c is '$' or '@' or '"')
            {
                var j = i;
                var dollars = 0;
                var verbatim = false;
                // Takes $ and @ in either order. The number of dollars matters for raw strings,
                // where it sets how many braces open a hole.
                while (j < t.Length && t[j] is '$' or '@') { if (t[j] == '$') dollars++; else verbatim = true; j++; }
                if (j >= t.Length || t[j] != '"') { i = j > i ? j : i + 1; continue; }
                i = LexString(t, j, outp, dollars, verbatim);
            }
            else if (stopAtBrace && c == '{') { depth++; i++; }
            else if (stopAtBrace && c == '}') { if (depth == 0) return i + 1; depth--; i++; }
            else i++;
        }
        return i;
    }

    private static int LexString(string t, int i, List<string> outp, int dollars, bool verbatim)
    {
        // The length of the quote run chooses the form: three or more open a raw string, two are
        // an empty string, one opens an ordinary or verbatim string.
        var quotes = 0;
        while (i + quotes < t.Length && t[i + quotes] == '"') quotes++;
        var sb = new StringBuilder();
        if (quotes >= 3)
        {
            // A raw string ends at as many quotes as opened it, so shorter runs inside are text.
            // Backslashes are kept as they are.
            var close = new string('"', quotes);
            var open = new string('{', Math.Max(1, dollars));
            var j = i + quotes;
            while (j < t.Length && !At(t, j, close))
            {
                // A hole opens at as many braces as there are dollars. In a longer run the extra
                // braces come first and are text: with two dollars, "{{{n" gives one "{" and then
                // the hole n.
                if (dollars > 0 && At(t, j, open) && !At(t, j, open + "{"))
                {
                    // LexCode returns past the first closing brace, so dollars - 1 more are
                    // skipped: for $$ and {{n}} that is one.
                    j = LexCode(t, j + dollars, outp, stopAtBrace: true) + dollars - 1;
                    continue;
                }
                sb.Append(t[j++]);
            }
            outp.Add(sb.ToString());
            return j + quotes;
        }
        if (quotes == 2) { outp.Add(""); return i + 2; }
        var k = i + 1;
        while (k < t.Length)
        {
            var c = t[k];
            if (c == '"')
            {
                // A doubled quote in a verbatim string is one quote of text, so a""万 is read as
                // a"万.
                if (verbatim && k + 1 < t.Length && t[k + 1] == '"') { sb.Append('"'); k += 2; continue; }
                break;
            }
            if (!verbatim && c == '\\') { k = Escape(t, k, sb); continue; }
            // An ordinary string cannot span lines, so a line break ends it and a stray quote does
            // not swallow the rest of the source.
            if (!verbatim && c == '\n') break;
            if (dollars > 0 && c == '{')
            {
                if (k + 1 < t.Length && t[k + 1] == '{') { sb.Append('{'); k += 2; continue; }
                // Literals in the hole are added to the list before the text around them, which is
                // why the test expects "是否末" for a hole with "是" and "否" followed by "末".
                k = LexCode(t, k + 1, outp, stopAtBrace: true);
                continue;
            }
            if (dollars > 0 && c == '}' && k + 1 < t.Length && t[k + 1] == '}') { sb.Append('}'); k += 2; continue; }
            sb.Append(c);
            k++;
        }
        outp.Add(sb.ToString());
        return k + 1;
    }

    /// <summary>
    /// Decodes the escape whose backslash is at i, appends the result and returns the index after
    /// it. An escape without its own case gives the character after the backslash, which serves for
    /// quotes and the backslash itself.
    /// </summary>
    private static int Escape(string t, int i, StringBuilder sb)
    {
        var c = i + 1 < t.Length ? t[i + 1] : '\\';
        switch (c)
        {
            case 'n': sb.Append('\n'); return i + 2;
            case 't': sb.Append('\t'); return i + 2;
            case 'r': sb.Append('\r'); return i + 2;
            case '0': sb.Append('\0'); return i + 2;
            case 'u': sb.Append((char)int.Parse(t.AsSpan(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture)); return i + 6;
            case 'U': sb.Append(char.ConvertFromUtf32(int.Parse(t.AsSpan(i + 2, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture))); return i + 10;
            // Takes as many hex digits as follow, up to four, so the end of the escape depends on
            // the text after it.
            case 'x':
                var j = i + 2;
                while (j < t.Length && j < i + 6 && Uri.IsHexDigit(t[j])) j++;
                sb.Append((char)int.Parse(t.AsSpan(i + 2, j - i - 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                return j;
            default: sb.Append(c); return i + 2;
        }
    }

    /// <summary>
    /// The comparison is ordinal and comes out unequal when fewer characters are left than s has,
    /// so callers need no length check as long as i is within the text.
    /// </summary>
    private static bool At(string t, int i, string s) => string.CompareOrdinal(t, i, s, 0, s.Length) == 0;
}
