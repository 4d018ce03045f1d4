using System.Numerics;

namespace CoinPusher.Game;

/// <summary>A coin kind: its tag, the glyph and colours of its face, its catalogue weight and what it pays at the scoring zone.</summary>
public sealed record CoinKind(string Tag, string Glyph, string Face, string Rim, float Weight, int Points, int Xp, float Money, PowerUpKind? PowerUp, string? Name = null)
{
    public Vector4 FaceColor => KindColors.Parse(Face);
    public Vector4 RimColor => KindColors.Parse(Rim);
}

/// <summary>What a special coin starts: the operation of <see cref="GameManagerScript"/> it calls, and how the window says so.</summary>
public sealed record PowerUpKind(string Operation, string Banner, string Legend, string Sound);

/// <summary>A prize kind of the catalogue.</summary>
public sealed record PrizeKind(string Tag, string Name, string Shape, float[] Size, float[] Collider, string Color, float Weight, int Points, int Xp);

/// <summary>One item of the drop table, by its outcome key; a kind of the catalogues (shape null) or one only the drop table makes.</summary>
public sealed record DropItemKind(string Key, string Tag, string Name, string? Shape, string? Color, int? Points, int? Xp);

/// <summary>A target the lucky coins catch: a beast or a swimming target.</summary>
public interface ITargetKind
{
    string Tag { get; }
    /// <summary>The name of the component that serves the kind: "JiXiangShou", "YZ" or "wlCS".</summary>
    string Family { get; }
    string Template { get; }
    string Name { get; }
    float CatchWeight { get; }
    int Coins { get; }
    float Money { get; }
    string Greeting { get; }
    string AmountText { get; }
}

/// <summary>A beast: its template, its base catch weight, what a catch pays and says, its catch sound.</summary>
public sealed record BeastKind(string Tag, string Template, string Name, float CatchWeight, int Coins, float Money, string Greeting, string CatchSound) : ITargetKind
{
    public string AmountText => "";
    public string Family => nameof(JiXiangShou);
}

/// <summary>
/// A swimming target of the "YZ" or "wlCS" family. The "YZ" spawner draws its kinds by their spawn
/// weight (the "wlCS" one picks with equal chances); the "wlCS" ones carry a glyph and colours.
/// </summary>
public sealed record SwimmerKind(string Tag, string Family, string Template, string Name, float CatchWeight, int Coins, float Money, string Greeting, string AmountText,
    float SpawnWeight = 0f, string? Glyph = null, string? Face = null, string? Rim = null, string? BookName = null) : ITargetKind;

/// <summary>The table's colours, "#rrggbb" or "#rrggbbaa".</summary>
public static class KindColors
{
    public static Vector4 Parse(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') throw new FormatException($"kinds.json: colour \"{hex}\" is not #rrggbb or #rrggbbaa");
        float Byte(int at) => Convert.ToInt32(hex.Substring(at, 2), 16) / 255f;
        return new Vector4(Byte(1), Byte(3), Byte(5), hex.Length == 9 ? Byte(7) : 1f);
    }
}
