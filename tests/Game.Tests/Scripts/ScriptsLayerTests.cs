using System.Text.RegularExpressions;

namespace CoinPusher.Game.Tests;

/// <summary>
/// Gameplay raises events and knows nothing of who listens: no script names a type of the host's
/// run, counters or stand-in player (the host's shapes and sounds, which use only the engine, it may).
/// The two share a namespace, so the compiler cannot hold this line; the source can.
/// </summary>
public partial class ScriptsLayerTests
{
    private static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "CoinPusher.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository root (CoinPusher.sln) is not above " + AppContext.BaseDirectory);
        }
    }

    [GeneratedRegex(@"^(?:public |internal )?(?:sealed |static |abstract )*(?:partial )?(?:class|record|struct|enum|interface) (\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"));

    [Fact]
    public void No_script_names_a_type_of_the_hosts_run_counters_or_autoplay()
    {
        var game = Path.Combine(Root, "src", "Game");
        var hostTypes = new[] { "Run", "Stats", "Autoplay" }
            .SelectMany(f => Sources(Path.Combine(game, "Host", f)))
            .SelectMany(f => Declaration().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        Assert.Contains("BoardStats", hostTypes);
        Assert.Contains("GameHost", hostTypes);
        var uses = new List<string>();
        foreach (var file in Sources(Path.Combine(game, "Scripts")))
        {
            var text = File.ReadAllText(file);
            foreach (var t in hostTypes)
                if (Regex.IsMatch(text, $@"\b{t}\b")) uses.Add($"{Path.GetFileName(file)} names {t}");
        }
        Assert.True(uses.Count == 0, string.Join("; ", uses));
    }
}
