/*
 * Guards the English translation of the game's Chinese texts. One test scans the C# sources and
 * the content JSON for Chinese strings and demands a translation for each one found, so a new text
 * without a row fails here. The others check UiText itself: whole texts, patterns with numbers or
 * names inside, the fallback to Chinese, and the language picked from the system culture. The scan
 * reads the source tree, so the tests must run from a build folder below the repository's root.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using CoinPusher.Desktop.Window;

namespace CoinPusher.Desktop.Tests.Window;

public class UiTextTests
{
    /// <summary>
    /// Climbs from the test's build folder until a folder holds src/Desktop. Past the top of the
    /// drive Parent is null and the search ends in an exception.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Desktop"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Finds C# string literals by pattern, without parsing the code. Group 2 is the content of an
    /// ordinary string with its backslash escapes, group 4 that of a verbatim one with doubled
    /// quotes. The raw string needs the space before its closing quotes, since the pattern itself
    /// ends in a quote; Trim takes it off again.
    /// </summary>
    private static readonly Regex Literal = new("""(\$?@?)"((?:[^"\\\n]|\\.)*)"|(\$?)@"((?:[^"]|"")*)" """.Trim(), RegexOptions.Compiled);
    /// <summary>
    /// Matches innermost braces only, such as {n} or {0:N0}.
    /// </summary>
    private static readonly Regex Hole = new(@"\{[^{}]*\}", RegexOptions.Compiled);
    // A log line or a message for the command line, never drawn: English words around it.
    private static readonly Regex EnglishSentence = new(@"[a-z]{3,} [a-z]{2,}", RegexOptions.Compiled);

    /// <summary>
    /// One character in the range is enough. Full-width punctuation such as "：" lies outside it, so
    /// punctuation alone does not make a text Chinese.
    /// </summary>
    private static bool Cjk(string s) => s.Any(c => c is >= (char)0x3400 and <= (char)0x9FFF);

    /// <summary>Every text with Chinese in it that the window or the game can put on the screen, with where it is.</summary>
    private static IEnumerable<(string Text, string Where)> ShownTexts()
    {
        var root = Root();
        foreach (var dir in new[] { "src/Desktop/Window", "src/Game" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                // Build output would repeat sources, and EnglishRows.cs is the translation table
                // being tested.
                if (file.Contains("/obj/") || file.Contains("/bin/") || file.EndsWith("EnglishRows.cs")) continue;
                var code = File.ReadAllText(file);
                foreach (Match m in Literal.Matches(code))
                {
                    // Escapes are resolved so that the text equals what runs: a \n in the source
                    // becomes a real line break, on which translation depends.
                    var text = m.Groups[2].Success && m.Groups[2].Length > 0 ? Regex.Unescape(m.Groups[2].Value) : m.Groups[4].Value.Replace("\"\"", "\"");
                    // Interpolation holes and format items stand for numbers.
                    text = Hole.Replace(text, "12");
                    // After the hole is filled, $"等级 {n}" reads "等级 12", which the number patterns
                    // can match. Two lower-case English words in a row mark a log line, which is
                    // skipped.
                    if (!Cjk(text) || EnglishSentence.IsMatch(text)) continue;
                    yield return (text, Path.GetRelativePath(root, file));
                }
            }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src/Game/Content"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement))
                if (Cjk(s)) yield return (s, Path.GetRelativePath(root, file));
        }
    }

    /// <summary>
    /// Walks objects and arrays to any depth and yields string values only. Property names are not
    /// returned, and numbers, booleans and null give nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s; break;
            case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s; break;
        }
    }

    [Fact]
    public void Every_text_the_scene_files_overlays_and_game_can_show_has_an_English_row()
    {
        var texts = ShownTexts().ToList();
        // A scan that finds nothing would pass the test, for instance after a folder was moved, so
        // a minimum is required.
        Assert.True(texts.Count > 150, $"only {texts.Count} texts found: is the scan looking in the right place?");
        // Parts are pieces that get translated inside a longer text. They need no translation
        // alone, but their example must contain them and have one. ToDictionary throws if a part
        // is listed twice.
        var parts = EnglishRows.Parts.ToDictionary(p => p.Part, p => p.Example);
        foreach (var (part, example) in EnglishRows.Parts)
        {
            Assert.Contains(part, example);
            Assert.True(UiText.Translate(example) is { } en && en != example, $"the example of the part \"{part}\" has no English: {example}");
        }
        // The missing texts are printed in the form of table rows, with the source file as a
        // comment, ready to be filled in.
        var missing = texts.Where(t => UiText.Translate(t.Text) == null && !parts.ContainsKey(t.Text)).Select(t => $"(\"{t.Text}\", \"\"),  // {t.Where}").Distinct().ToList();
        Assert.True(missing.Count == 0, "texts without an English row (add them to EnglishRows.cs):\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// A null stands for "no translation". Amounts in 万 are units of ten thousand, so 15.77万
    /// becomes 157,700. In the last row the pattern is known but the name inside it is not, and the
    /// whole text then stays untranslated, not half translated.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "继续游戏", "Resume" },
        // The game's own texts stay, with the English under them; the numbers go along.
        { "恭喜你请到吉祥兽 :金鲤", "恭喜你请到吉祥兽 :金鲤\nYou summoned an auspicious beast: the golden koi" },
        { "+100个", "+100个\n+100 coins" },
        { "+8888元", "+8888元\n+8888 yuan" },
        { "15.77万", "15.77万\n157,700 yuan" },
        { "0万", "0万\n0 yuan" },
        { "10倍招财", "10倍招财\nbet ×10" },
        // Names inside a text are translated in turn.
        { "成就达成：初次推币", "Goal reached: First push" },
        { "集齐「五大吉祥兽」！", "Set complete: The five beasts!" },
        { "解锁 称号：神兽之主", "Unlocked: Title: Lord of beasts" },
        { "1,200 金币 · 黄金龙 · 10倍", "1,200 coins · Golden dragon · ×10" },
        { "存档无法读取，已另存为：/data/gameSave.dat.unreadable", "The save could not be read; kept as /data/gameSave.dat.unreadable" },
        { "等级 7", "Level 7" },
        // Several lines, each on its own.
        { "暂停\n设置", "Paused\nSettings" },
        // The coins' faces are drawn as they are; texts without Chinese pass.
        { "福", "福" },
        { "×10", "×10" },
        // No row: none made up.
        { "这一句没有翻译", null },
        { "成就达成：这一句没有翻译", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_are_translated_whole_or_by_their_patterns(string zh, string? en) => Assert.Equal(en, UiText.Translate(zh));

    [Fact]
    public void Chinese_draws_every_text_as_it_is_and_English_falls_back_to_it_where_there_is_no_row()
    {
        // The language is static state shared with other code in the process, so it is put back in
        // the finally block even when an assertion fails.
        var was = UiText.Language;
        try
        {
            UiText.Language = UiLanguage.Zh;
            var text = "继续游戏";
            // Same compares references: in Chinese, Show hands back the very string it was given.
            Assert.Same(text, UiText.Show(text));
            UiText.Language = UiLanguage.En;
            Assert.Equal("Resume", UiText.Show(text));
            Assert.Equal("这一句没有翻译", UiText.Show("这一句没有翻译"));
            Assert.Equal("Level 12", UiText.Show("等级 " + 12));
        }
        finally { UiText.Language = was; }
    }

    /// <summary>
    /// Only the language part of the culture counts, not the region. French stands for a system
    /// language that is neither, which gives Chinese.
    /// </summary>
    [Theory]
    [InlineData("en-US", UiLanguage.En)]
    [InlineData("en-GB", UiLanguage.En)]
    [InlineData("zh-CN", UiLanguage.Zh)]
    [InlineData("zh-TW", UiLanguage.Zh)]
    [InlineData("fr-FR", UiLanguage.Zh)]
    [InlineData("", UiLanguage.Zh)]
    public void The_default_is_the_system_language_and_Chinese_where_it_is_neither(string culture, UiLanguage expected) =>
        Assert.Equal(expected, UiText.SystemLanguage(CultureInfo.GetCultureInfo(culture)));
}
