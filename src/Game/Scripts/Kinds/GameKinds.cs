using System.Reflection;
using System.Text.Json;

namespace CoinPusher.Game;

/// <summary>
/// The game's table of kinds: every coin, prize, drop item, beast and swimming target, written once
/// in Content/kinds.json (built into the assembly; the scene generator reads the same file). The
/// scene gives the templates and the catalogues' entries; the table is what code and tools share
/// about each kind (its tag, look, weights, pay, texts and sounds).
/// </summary>
public sealed class GameKinds
{
    public const string ResourceName = "CoinPusher.Game.kinds.json";

    public IReadOnlyList<CoinKind> Coins { get; }
    public IReadOnlyList<PrizeKind> Prizes { get; }
    public IReadOnlyList<DropItemKind> DropItems { get; }
    public IReadOnlyList<BeastKind> Beasts { get; }
    public IReadOnlyList<SwimmerKind> Swimmers { get; }

    /// <summary>The special coins, the ones that start a power-up, in the table's order.</summary>
    public IReadOnlyList<CoinKind> Specials { get; }

    private readonly Dictionary<string, ITargetKind> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CoinKind> _coins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CoinKind> _byOperation = new(StringComparer.Ordinal);

    /// <summary>The table built into the game.</summary>
    public static GameKinds Table { get; } = LoadBuiltIn();

    private GameKinds(Rows rows)
    {
        Coins = rows.Coins ?? throw Missing("coins");
        Prizes = rows.Prizes ?? throw Missing("prizes");
        DropItems = rows.DropItems ?? throw Missing("dropItems");
        Beasts = rows.Beasts ?? throw Missing("beasts");
        Swimmers = rows.Swimmers ?? throw Missing("swimmers");
        Specials = Coins.Where(c => c.PowerUp != null).ToArray();
        foreach (var c in Coins)
        {
            if (!_coins.TryAdd(c.Tag, c)) throw new FormatException($"kinds.json: coin tag \"{c.Tag}\" is listed twice");
            if (c.PowerUp is { } p && !_byOperation.TryAdd(p.Operation, c)) throw new FormatException($"kinds.json: power-up \"{p.Operation}\" is listed twice");
        }
        foreach (var t in Beasts.Cast<ITargetKind>().Concat(Swimmers))
            if (!_targets.TryAdd(t.Tag, t)) throw new FormatException($"kinds.json: target tag \"{t.Tag}\" is listed twice");
    }

    private static FormatException Missing(string what) => new($"kinds.json: the list \"{what}\" is missing");

    /// <summary>Reads a table from its JSON text; a malformed table is a <see cref="FormatException"/> naming the file.</summary>
    public static GameKinds Parse(string json)
    {
        Rows? rows;
        try
        {
            rows = JsonSerializer.Deserialize<Rows>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"kinds.json: {e.Message}", e);
        }
        return new GameKinds(rows ?? throw new FormatException("kinds.json: empty"));
    }

    private static GameKinds LoadBuiltIn()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game was built without its table of kinds ({ResourceName})");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>The beast or swimming target of this tag; null for any other tag.</summary>
    public ITargetKind? Target(string tag) => _targets.GetValueOrDefault(tag);

    /// <summary>The kind of this tag if the component of that family serves it; null otherwise.</summary>
    public ITargetKind? Target(string tag, string family) => _targets.TryGetValue(tag, out var k) && k.Family == family ? k : null;

    /// <summary>The coin kind of this tag; null for any other tag.</summary>
    public CoinKind? Coin(string tag) => _coins.GetValueOrDefault(tag);

    /// <summary>The special coin whose power-up is this operation of <see cref="GameManagerScript"/>; null when none is.</summary>
    public CoinKind? PowerUpOf(string operation) => _byOperation.GetValueOrDefault(operation);

    /// <summary>Whether the tag is a beast's or a swimming target's.</summary>
    public bool IsTarget(string tag) => _targets.ContainsKey(tag);

    private sealed record Rows(CoinKind[]? Coins, PrizeKind[]? Prizes, DropItemKind[]? DropItems, BeastKind[]? Beasts, SwimmerKind[]? Swimmers);
}
