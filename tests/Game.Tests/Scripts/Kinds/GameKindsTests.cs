/*
 * Pins the table of kinds to the design and checks that the parts which depend on it agree with
 * it. One group of tests compares the rows with literal lists, another starts the power-ups in a
 * running game, and another looks up the generated templates.json through Template and Component
 * and compares it field by field with the table. The rest cover lookups by tag and family, colour
 * parsing, and the errors that GameKinds.Parse gives for broken text. A deliberate change to the
 * table therefore needs the literals here changed and the templates generated again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CoinPusher.Engine;
using CoinPusher.Game.Tests.TestSupport;

namespace CoinPusher.Game.Tests.Kinds;

/// <summary>The table of kinds: the game's own rows, what the scene files make of them, and a broken table.</summary>
public class GameKindsTests
{
    private static readonly GameKinds Table = GameKinds.Table;

    /// <summary>
    /// Reads the copy of the file in the test output folder, anew on each call.
    /// </summary>
    private static JsonArray Templates() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "templates.json")))!["templates"]!.AsArray();

    /// <summary>
    /// Single fails on a missing name and on a repeated one, so a lookup also proves that the
    /// template name is unique.
    /// </summary>
    private static JsonObject Template(string name) =>
        Templates().Select(t => t!.AsObject()).Single(t => (string?)t["name"] == name);

    /// <summary>
    /// First throws when the template has no component of that type, so a missing component already
    /// fails the test during the lookup.
    /// </summary>
    private static JsonObject Component(JsonObject template, string type) =>
        template["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    [Fact]
    public void The_design_fixes_the_targets_tags_catch_weights_and_pay()
    {
        // Sequences are compared element by element, so the order of the rows counts as well as
        // their values. The lists below run in parallel: the first beast, "jy", has weight 30 and
        // pays 100.
        Assert.Equal(["jy", "jcc", "jg", "jql", "jl"], Table.Beasts.Select(b => b.Tag));
        Assert.Equal([30f, 20f, 10f, 5f, 1f], Table.Beasts.Select(b => b.CatchWeight));
        Assert.Equal([100, 300, 500, 700, 900], Table.Beasts.Select(b => b.Coins));
        Assert.Equal(["YZyu", "YZniu", "YZhg", "CS1", "CS2", "CS3", "CS4", "CS5"], Table.Swimmers.Select(s => s.Tag));
        Assert.Equal([1f, 0.2f, 0.5f, 10f, 9f, 8f, 7f, 6f], Table.Swimmers.Select(s => s.CatchWeight));
        Assert.Equal([20f, 3f, 8f, 0f, 0f, 0f, 0f, 0f], Table.Swimmers.Select(s => s.SpawnWeight));
        // The components take their private base weights from the table, in the design's order.
        Assert.Equal([30f, 20f, 10f, 5f, 1f], new JiXiangShou().BaseWeights);
        // The eight swimmer rows are split by family: the first three weights belong to YZ and the
        // last five to wlCS. Moving a row across that border changes what both components receive.
        Assert.Equal([1f, 0.2f, 0.5f], new YZ().BaseWeights);
        Assert.Equal([10f, 9f, 8f, 7f, 6f], new wlCS().BaseWeights);
    }

    [Fact]
    public void Every_special_coin_names_a_power_up_the_game_starts_and_only_the_standard_coin_has_none()
    {
        var f = new GameFixture();
        // One frame lets the game start up before power-ups are asked of it.
        f.Frames(1);
        Assert.Equal([CoinsManagerScript.StandardTag], Table.Coins.Where(c => c.PowerUp == null).Select(c => c.Tag));
        Assert.Equal(8, Table.Specials.Count);
        foreach (var c in Table.Specials)
        {
            Assert.True(f.Game.StartPowerUp(c.PowerUp!.Operation), $"{c.Tag}: the game has no power-up \"{c.PowerUp.Operation}\"");
            // The lookup has to return this very row, not an equal one. Two coins with the same
            // operation would fail here, because one operation can lead back to just one of them.
            Assert.Same(c, Table.PowerUpOf(c.PowerUp.Operation));
        }
        Assert.False(f.Game.StartPowerUp("NoSuchPowerUp"));
    }

    [Fact]
    public void The_generated_templates_carry_each_kinds_tag_glyph_colours_pay_and_sound()
    {
        foreach (var c in Table.Coins)
        {
            var t = Template(c.Tag);
            Assert.Equal(c.Tag, (string?)t["tag"]);
            var look = Component(t, "ShapeVisual");
            // Comparing tuples checks the three fields at once and shows all of them when one
            // differs.
            Assert.Equal((c.Glyph, c.Face, c.Rim), ((string?)look["glyph"], (string?)look["color"], (string?)look["glyphColor"]));
            var coin = Component(t, "CoinStandardScript");
            Assert.Equal((c.Points, c.Xp, c.Money), ((int)coin["pointValue"]!, (int)coin["xPValue"]!, (float)coin["ZQValue"]!));
        }
        // Drop items without a shape are left out here: they reuse the tag of a coin or prize,
        // whose template is checked in its own right.
        foreach (var (tag, shape, color) in Table.Prizes.Select(p => (p.Tag, p.Shape, p.Color))
                     .Concat(Table.DropItems.Where(d => d.Shape != null).Select(d => (d.Tag, d.Shape!, d.Color!))))
        {
            var look = Component(Template(tag), "ShapeVisual");
            Assert.Equal((shape, color), ((string?)look["shape"], (string?)look["color"]));
        }
        foreach (var b in Table.Beasts)
        {
            // Beasts and swimmers are found by template name, which may differ from the tag, so
            // the tag is compared separately.
            var t = Template(b.Template);
            Assert.Equal(b.Tag, (string?)t["tag"]);
            Assert.Equal(b.CatchSound, (string?)Component(t, nameof(JiXiangShou))["deadaudio"]);
        }
        foreach (var s in Table.Swimmers)
        {
            var t = Template(s.Template);
            Assert.Equal(s.Tag, (string?)t["tag"]);
            // Family holds the name of the component type that runs this kind of target.
            Assert.NotNull(Component(t, s.Family));
        }
    }

    [Fact]
    public void Every_drop_item_is_a_catalogue_kind_or_a_template_of_its_own_in_key_order()
    {
        Assert.Equal(["A", "B", "C", "D", "E", "F", "G", "L", "N"], Table.DropItems.Select(d => d.Key));
        var catalogued = Table.Coins.Select(c => c.Tag).Concat(Table.Prizes.Select(p => p.Tag)).ToHashSet();
        // Shape decides which rule applies. With a shape the item has a look of its own and its
        // tag must not be a coin or prize tag; without one the tag must be found among them.
        foreach (var d in Table.DropItems)
            Assert.True(d.Shape != null ? !catalogued.Contains(d.Tag) : catalogued.Contains(d.Tag), d.Tag);
    }

    [Fact]
    public void A_target_kind_belongs_to_one_family_and_a_tag_of_another_family_is_not_its_kind()
    {
        Assert.Equal(nameof(JiXiangShou), Table.Target("jy")!.Family);
        Assert.Equal(nameof(YZ), Table.Target("YZyu")!.Family);
        Assert.Equal(nameof(wlCS), Table.Target("CS3")!.Family);
        // The tag exists, but in the family YZ. Asking for it under another family gives null,
        // just like the tag of a coin, which is no target at all.
        Assert.Null(Table.Target("YZyu", nameof(JiXiangShou)));
        Assert.Null(Table.Target("CoinStandard"));
        Assert.True(Table.IsTarget("jl"));
        Assert.False(Table.IsTarget(CaiShen.GodTag));
    }

    [Fact]
    public void Colours_read_as_the_window_draws_them()
    {
        Assert.Equal(new Vector4(224, 96, 58, 255) / 255f, Table.Coin("CoinWall")!.FaceColor);
        // Eight digits are read as red, green, blue, alpha: ff, e0, 8a, 30 are 255, 224, 138, 48,
        // each divided by 255. Reading alpha first would give a different colour.
        Assert.Equal(new Vector4(1f, 224 / 255f, 138 / 255f, 48 / 255f), KindColors.Parse("#ffe08a30"));
        Assert.Throws<FormatException>(() => KindColors.Parse("red"));
    }

    /// <summary>
    /// The cases are text that is not JSON, a missing list, a tag repeated within one list, and a
    /// tag shared by beasts and swimmers. The last shows that both lists share one set of target
    /// tags.
    /// </summary>
    [Theory]
    [InlineData("{", "kinds.json:")]
    [InlineData("{\"coins\": [], \"prizes\": [], \"dropItems\": [], \"beasts\": []}", "\"swimmers\" is missing")]
    [InlineData("{\"coins\": [{\"tag\": \"A\"}, {\"tag\": \"A\"}], \"prizes\": [], \"dropItems\": [], \"beasts\": [], \"swimmers\": []}", "coin tag \"A\" is listed twice")]
    [InlineData("{\"coins\": [], \"prizes\": [], \"dropItems\": [], \"beasts\": [{\"tag\": \"jy\"}], \"swimmers\": [{\"tag\": \"jy\"}]}", "target tag \"jy\" is listed twice")]
    public void A_broken_table_is_one_error_naming_the_file_and_what_is_wrong(string json, string says)
    {
        // Throws accepts this exact exception type, so an error from the JSON reader has to be
        // turned into a FormatException that starts with the file name.
        var e = Assert.Throws<FormatException>(() => GameKinds.Parse(json));
        Assert.StartsWith("kinds.json:", e.Message);
        Assert.Contains(says, e.Message);
    }
}
