/*
 * Each case makes one damaged input, writes it into a temporary folder, runs the real loader on it
 * and books the outcome in a Tally shared by the whole run. Scene cases damage a good document
 * through Mutate and then play a few frames; settings cases build their text from nothing in
 * RandomSettingsText, then change a value, save and load again. One seeded Random is drawn from by
 * every case in turn, so case n depends on all the draws before it. To repeat it, use the same
 * mode and seed with at least n + 1 cases; adding or reordering a draw changes every later case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Window;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>
/// Feeds the loaders broken files and counts what happens. A loader may accept a file or refuse it
/// with one line; anything else (an exception out of the loader or out of the first frames, a
/// refusal of several lines, a value outside its limits) is a crash and is printed.
/// Usage: fuzz scene|settings [--cases N] [--seed S] [--frames F]
///   scene:    the game's own scene.json and templates.json, one of them mutated (numbers, texts,
///             members, types, truncation, stray bytes), loaded, then F frames played (default 3)
///   settings: program-settings.json and the game's settings.json, mutated and random, read, checked
///             against their limits, written once and read back clean
/// </summary>
public static class FuzzBench
{
    /// <summary>
    /// Returns 2 for a missing or unknown mode, 1 when at least one case crashed and 0 otherwise,
    /// so a script can rely on the exit code. Refusals do not make the run fail. A bad option is
    /// not turned into a code: it leaves as an exception, before the temporary folder exists.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("scene" or "settings"))
        {
            Console.Error.WriteLine("usage: fuzz scene|settings [--cases N] [--seed S] [--frames F]");
            return 2;
        }
        var cases = 10_000;
        var seed = 1;
        var frames = 3;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--cases") cases = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new FormatException($"unknown option {args[i]}");
        }
        var dir = Directory.CreateTempSubdirectory("cp-fuzz-").FullName;
        try
        {
            var tally = new Tally();
            var sw = Stopwatch.StartNew();
            var random = new Random(seed);
            if (args[0] == "scene") FuzzScenes(random, cases, frames, dir, tally);
            else FuzzSettings(random, cases, dir, tally);
            Console.WriteLine($"fuzz {args[0]}: {cases} cases, seed {seed}, {sw.Elapsed.TotalSeconds:0} s: {tally}");
            return tally.Crashes == 0 ? 0 : 1;
        }
        finally
        {
            // An IOException here is swallowed so that a folder that cannot be deleted does not
            // replace the run's result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Outcome counts for one run. A case adds to exactly one of the three numbers, so together
    /// they add up to the number of cases.
    /// </summary>
    private sealed class Tally
    {
        public int Accepted, Refused, Crashes;
        public readonly Dictionary<string, int> CrashKinds = new();

        /// <summary>
        /// Groups crashes by the first 160 characters of their description and prints only the
        /// first two of each group, so one frequent fault cannot flood the console. The count is
        /// raised before the test: the first and second crash of a kind print, the third is only
        /// counted. Text that varies early in the description splits one fault into several kinds.
        /// </summary>
        public void Crash(int n, string mutation, string what)
        {
            Crashes++;
            var key = what.Length > 160 ? what[..160] : what;
            CrashKinds[key] = CrashKinds.GetValueOrDefault(key) + 1;
            if (CrashKinds[key] <= 2) Console.WriteLine($"  crash in case {n} ({mutation}): {what}");
        }

        public override string ToString() =>
            $"{Accepted} accepted, {Refused} refused with one line, {Crashes} crashes" +
            (CrashKinds.Count == 0 ? "" : $" of {CrashKinds.Count} kinds");
    }

    // ================================================================ scene files

    private static void FuzzScenes(Random random, int cases, int frames, string dir, Tally tally)
    {
        var content = Path.GetDirectoryName(GameHost.DefaultSceneFile)!;
        var sceneText = File.ReadAllText(Path.Combine(content, "scene.json"));
        var templatesText = File.ReadAllText(Path.Combine(content, "templates.json"));
        // Parsed once and reused by all cases. That works because Mutate changes a deep clone;
        // editing this tree directly would pile the damage of one case onto the next.
        var sceneNode = JsonNode.Parse(sceneText)!;
        var templatesNode = JsonNode.Parse(templatesText)!;
        var scenePath = Path.Combine(dir, "scene.json");
        var templatesPath = Path.Combine(dir, "templates.json");
        for (var n = 0; n < cases; n++)
        {
            var mutateScene = random.Next(3) != 0; // the scene holds most of the objects
            var (text, mutation) = Mutate(random, mutateScene ? sceneNode : templatesNode, mutateScene ? sceneText : templatesText);
            // Both files are written in every case, though only one is damaged, because the case
            // before may have left the other one broken.
            File.WriteAllText(scenePath, mutateScene ? text : sceneText);
            File.WriteAllText(templatesPath, mutateScene ? templatesText : text);
            mutation = (mutateScene ? "scene.json: " : "templates.json: ") + mutation;
            var log = new GameLog();
            // The scene's own random numbers are seeded with the case number, so they do not
            // depend on how many draws the mutations took.
            var scene = new Scene(new SceneServices { Log = log, Random = new GameRandom(n), DataFolder = dir, Shapes = GameShapes.Library, Settings = new StoredSettings(log) });
            try
            {
                GameHost.Load(scene, new GameHostOptions { SceneFile = scenePath });
            }
            catch (SceneFileException e)
            {
                // One line that begins with the file it is about (an include may name any file).
                if (e.Message.Contains('\n') || e.Message.IndexOf(": ", StringComparison.Ordinal) <= 0)
                    tally.Crash(n, mutation, $"refusal not one line naming the file: {e.Message}");
                else tally.Refused++;
                continue;
            }
            catch (Exception e)
            {
                tally.Crash(n, mutation, $"load threw {Describe(e)}");
                continue;
            }
            try
            {
                for (var f = 0; f < frames; f++) scene.Frame(1f / 60f);
                scene.NotifyQuit();
                // Counted only after the frames and the quit notice have passed, so an exception
                // from NotifyQuit is also booked as a crash, under the "a frame threw" text.
                tally.Accepted++;
            }
            catch (Exception e)
            {
                tally.Crash(n, mutation, $"a frame threw {Describe(e)}");
            }
        }
    }

    /// <summary>
    /// Names the exception and the innermost method on its stack from a CoinPusher namespace,
    /// skipping library frames above it. Line breaks become spaces, so the report stays on one line
    /// and equal faults share a key in Tally.
    /// </summary>
    private static string Describe(Exception e)
    {
        var at = new StackTrace(e).GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m => m?.DeclaringType?.Namespace?.StartsWith("CoinPusher", StringComparison.Ordinal) == true);
        return $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}{(at != null ? $" (at {at.DeclaringType!.Name}.{at.Name})" : "")}";
    }

    /// <summary>
    /// Kept as JSON text because some have no finite value in the usual types. They sit around the
    /// limits: 3.4e38 fits a float and 3.5e38 does not, 2147483647 is the largest int and
    /// 2147483648 one more, 1e400 is beyond a double, and 1e-46 rounds to zero as a float.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "1e39", "-1e39", "3.4e38", "-3.4e38", "3.5e38", "1e308", "1e400", "-1e400", "1e-46", "0", "-0", "1e20", "-1",
        "2147483647", "2147483648", "-2147483649", "9223372036854775808", "0.5", "1e6", "-1e6", "100000", "1.5",
    ];

    private static readonly string[] Others = ["null", "true", "false", "\"\"", "\"x\"", "[]", "{}", "[1e39, 0, 0]", "[0, 0]", "\"template:Nope\"", "\"#zzzzzz\"", "[null, null, null]"];

    /// <summary>One to three changes to a copy of the document, or a change to its text.</summary>
    private static (string Text, string Mutation) Mutate(Random random, JsonNode original, string text)
    {
        // One case in five damages the raw text, which usually tests the JSON parser; the rest
        // change the parsed tree, so the file stays valid JSON and the damage reaches the code
        // that reads its values.
        if (random.Next(5) == 0)
        {
            // The text itself: truncated, a byte changed, a stray character.
            var bytes = Encoding.UTF8.GetBytes(text);
            var at = random.Next(bytes.Length);
            switch (random.Next(3))
            {
                case 0: return (Encoding.UTF8.GetString(bytes, 0, at), $"truncated at {at}");
                case 1:
                    // The new byte may equal the old one, leaving the text as it was. A byte that
                    // breaks the UTF-8 is decoded to U+FFFD, so the file receives that character
                    // and not the invalid byte.
                    bytes[at] = (byte)random.Next(256);
                    return (Encoding.UTF8.GetString(bytes), $"byte {at} changed");
                default:
                    var stray = "{}[],:\"\\0-e."[random.Next(12)];
                    // The position was drawn in bytes but Insert counts characters. Text with
                    // non-ASCII characters has fewer characters than bytes ("é" is one against
                    // two), hence the clamp.
                    return (text.Insert(Math.Min(at, text.Length), stray.ToString()), $"'{stray}' inserted at {at}");
            }
        }
        var doc = original.DeepClone();
        // The list is filled once, before the changes, and JSON nulls are not in it, as JsonNode
        // represents them by a plain null.
        var nodes = new List<JsonNode>();
        Collect(doc, nodes);
        var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
        var changes = new List<string>();
        for (var k = 1 + random.Next(3); k > 0; k--)
        {
            // Of the ten rolls, 0 to 5 write an extreme number, 6 to 8 a value that is often of
            // the wrong type, and 9 removes a member.
            var roll = random.Next(10);
            // Most changes put an extreme number where a number was, so that many files still load and play.
            var node = roll < 6 && numbers.Count > 0 ? numbers[random.Next(numbers.Count)] : nodes[random.Next(nodes.Count)];
            // The root has no parent, and neither has a node that an earlier change replaced or
            // removed. Such a pick is skipped without another draw, as is a removal inside an
            // array, so a case can end with fewer changes than planned, or none.
            if (node.Parent == null) continue;
            // Taken before the change, since a detached node no longer knows its path in the
            // document.
            var path = node.GetPath();
            string replacement;
            if (roll < 6) replacement = Numbers[random.Next(Numbers.Length)];
            else if (roll < 9) replacement = Others[random.Next(Others.Length)];
            else
            {
                // A member removed.
                if (node.Parent is JsonObject parent)
                {
                    var name = parent.First(kv => ReferenceEquals(kv.Value, node)).Key;
                    parent.Remove(name);
                    changes.Add($"{path} removed");
                }
                continue;
            }
            // Parsed anew each time because a node can have only one parent. The text "null"
            // parses to a null reference, which Replace stores as a JSON null.
            var value = JsonNode.Parse(replacement);
            if (!Replace(node, value)) continue;
            changes.Add($"{path} = {replacement}");
        }
        return (doc.ToJsonString(), string.Join(", ", changes));
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var kv in o) Collect(kv.Value, into);
        else if (node is JsonArray a) foreach (var e in a) Collect(e, into);
    }

    private static bool Replace(JsonNode node, JsonNode? value)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                // Searched by reference, not by value, because several members may hold equal
                // values and only the picked one may change.
                var name = o.First(kv => ReferenceEquals(kv.Value, node)).Key;
                o[name] = value;
                return true;
            case JsonArray a:
                var i = a.IndexOf(node);
                a[i] = value;
                return true;
            default:
                return false;
        }
    }

    // ================================================================ settings files

    private static readonly string[] Keys =
    [
        ProgramSettings.MasterKey, ProgramSettings.EffectsKey, ProgramSettings.MusicKey, ProgramSettings.MuteKey, ProgramSettings.FullscreenKey,
        ProgramSettings.WidthKey, ProgramSettings.HeightKey, ProgramSettings.VSyncKey, ProgramSettings.MsaaKey, ProgramSettings.HintKey,
        "firstPlay", "LastDateTimeForRegenOffline", "other",
    ];

    /// <summary>
    /// Neighbouring values test both sides of a limit: 100 and 101 for the volumes,
    /// 9223372036854775807 and 9223372036854775808 for a long. The others are fractions, overflows
    /// and wrong types.
    /// </summary>
    private static readonly string[] SettingValues =
    [
        "0", "1", "2", "-1", "50", "100", "101", "320", "319", "8192", "8193", "16384", "1280", "720", "1.5", "1e400", "-1e400", "1e20",
        "2147483648", "9223372036854775807", "9223372036854775808", "-9223372036854775809", "null", "true", "\"yes\"", "\"\"", "[]", "{}", "[1]",
    ];

    private static void FuzzSettings(Random random, int cases, string dir, Tally tally)
    {
        var program = Path.Combine(dir, ProgramSettings.FileName);
        var game = Path.Combine(dir, GameHost.SettingsFileName);
        for (var n = 0; n < cases; n++)
        {
            // Clears what the previous case left, including copies kept aside, so that each case
            // starts with just its own file.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            var text = RandomSettingsText(random);
            var isProgram = random.Next(2) == 0;
            var path = isProgram ? program : game;
            File.WriteAllText(path, text);
            var mutation = (isProgram ? "program settings " : "settings ") + (text.Length > 120 ? text[..120] + "…" : text);
            var log = new GameLog(null, capture: true);
            try
            {
                string? problem;
                if (isProgram)
                {
                    var s = ProgramSettings.Load(dir, log);
                    problem = OutOfLimits(s);
                    if (problem == null && log.Lines.Count > 2) problem = $"{log.Lines.Count} log lines";
                    // A change writes a clean file: read back, it says nothing.
                    s.SetMusicVolume(s.MusicVolume == 33 ? 34 : 33);
                    var log2 = new GameLog(null, capture: true);
                    var again = ProgramSettings.Load(dir, log2);
                    if (problem == null && log2.Lines.Count > 0) problem = $"the rewritten file is not clean: {log2.Lines[0]}";
                    if (problem == null && again.MusicVolume != s.MusicVolume) problem = "the change did not survive";
                }
                else
                {
                    var s = new StoredSettings(path, log);
                    // Counted before SetInt, so lines logged by the save are not held against the
                    // load.
                    problem = log.Lines.Count > 1 ? $"{log.Lines.Count} log lines" : null;
                    s.SetInt("firstPlay", 1);
                    var log2 = new GameLog(null, capture: true);
                    var again = new StoredSettings(path, log2);
                    if (problem == null && (log2.Lines.Count > 0 || again.GetInt("firstPlay") != 1)) problem = "the rewritten file is not clean";
                }
                // Runs after the rewrite, so it also shows that saving left the kept copy alone.
                // An earlier problem wins, and a case reports only one.
                problem ??= KeptCopyProblem(path, text, log);
                if (problem != null) tally.Crash(n, mutation, problem);
                else if (log.Lines.Count == 0) tally.Accepted++;
                else tally.Refused++;
            }
            catch (Exception e)
            {
                tally.Crash(n, mutation, $"threw {Describe(e)}");
            }
        }
    }

    /// <summary>A file that a line says was kept aside is there, as it was.</summary>
    private static string? KeptCopyProblem(string path, string text, GameLog log)
    {
        foreach (var line in log.Lines)
        {
            // The rest of the line after this phrase is taken as the path, so the wording of the
            // log message and this text must change together.
            var at = line.IndexOf(", kept as ", StringComparison.Ordinal);
            if (at < 0) continue;
            var kept = line[(at + ", kept as ".Length)..];
            if (!File.Exists(kept)) return $"the line names {kept}, which is not there";
            if (File.ReadAllText(kept) != text) return $"{kept} is not the file as it was";
        }
        return null;
    }

    /// <summary>
    /// Both ends of each range are allowed: volumes of 0 and 100 pass, -1 and 101 do not. Returns
    /// null when all values are within their limits.
    /// </summary>
    private static string? OutOfLimits(ProgramSettings s)
    {
        if (s.MasterVolume is < 0 or > 100 || s.EffectsVolume is < 0 or > 100 || s.MusicVolume is < 0 or > 100) return "a volume outside 0 to 100";
        if (s.WindowWidth is < ProgramSettings.MinWidth or > ProgramSettings.MaxSide || s.WindowHeight is < ProgramSettings.MinHeight or > ProgramSettings.MaxSide)
            return $"a window of {s.WindowWidth}x{s.WindowHeight}";
        return null;
    }

    /// <summary>
    /// One roll decides the overall damage: 0 gives up to 63 random bytes, possibly none, 1 cuts
    /// the finished text, 2 inserts a character, and 3 to 9 leave it as built. Even then it can
    /// hold missing sections, wrong types or repeated keys.
    /// </summary>
    private static string RandomSettingsText(Random random)
    {
        var roll = random.Next(10);
        if (roll == 0)
        {
            // Bytes of no shape at all.
            var b = new byte[random.Next(64)];
            random.NextBytes(b);
            return Encoding.UTF8.GetString(b);
        }
        var sb = new StringBuilder("{");
        var sections = new List<string>();
        foreach (var section in new[] { "ints", "texts" })
        {
            if (random.Next(6) == 0) continue;
            // Puts a bare value where the section's object belongs, for example "ints": true.
            if (random.Next(12) == 0) { sections.Add($"\"{section}\": {SettingValues[random.Next(SettingValues.Length)]}"); continue; }
            var members = new List<string>();
            for (var k = random.Next(8); k > 0; k--)
            {
                var key = Keys[random.Next(Keys.Length)];
                var value = section == "texts" && random.Next(2) == 0 ? $"\"{random.Next(1000)}\"" : SettingValues[random.Next(SettingValues.Length)];
                members.Add($"\"{key}\": {value}");
            }
            sections.Add($"\"{section}\": {{{string.Join(", ", members)}}}");
        }
        // A settings key at the top level, outside both sections.
        if (random.Next(8) == 0) sections.Add($"\"{Keys[random.Next(Keys.Length)]}\": 1");
        sb.Append(string.Join(", ", sections)).Append('}');
        var text = sb.ToString();
        // Now and then the text is cut short or gets a stray character.
        if (roll == 1 && text.Length > 1) text = text[..random.Next(text.Length)];
        // The position is below the length, so the character lands before the last one at the
        // latest, not after the end.
        if (roll == 2) text = text.Insert(random.Next(text.Length), "{}[],:\"0e-"[random.Next(10)].ToString());
        return text;
    }
}
