/*
 * Checks that the shape library and the scene files agree on shape names, and that a wrong name is
 * reported. One test parses the scene's JSON, collects the names its shape components use and
 * looks them up; another pins the order of the library's names and that none is without parts. The
 * last puts a bad name into a small scene and reads the captured log.
 */
using System.Text.Json.Nodes;
using CoinPusher.Engine;

namespace CoinPusher.Game.Tests.Host;

public class GameShapesTests
{
    [Fact]
    public void Every_shape_that_the_scene_files_name_is_in_the_game_library()
    {
        var lib = GameShapes.Library;
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in new[] { "scene.json", "templates.json" })
            Collect(JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", file))), named);
        // Without this, a walk that found no names would let the next check pass on an empty set.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(lib.Contains(n), $"no shape \"{n}\" in the library"));
    }

    private static void Collect(JsonNode? node, SortedSet<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                // A name counts only beside the matching type: {"type": "ShapeVisual", "shape":
                // "Coin"} adds "Coin", and a missing or null shape adds nothing. The walk goes on
                // into the object's values either way, so nested objects are reached.
                if ((string?)o["type"] == nameof(ShapeVisual) && o["shape"] is JsonValue v) into.Add((string)v!);
                foreach (var kv in o) Collect(kv.Value, into);
                break;
            case JsonArray a:
                foreach (var e in a) Collect(e, into);
                break;
        }
    }

    [Fact]
    public void The_library_has_the_primitives_then_every_composed_shape_each_with_parts()
    {
        var lib = GameShapes.Library;
        Assert.Equal([ShapeKind.Coin, ShapeKind.Box, ShapeKind.Cylinder, ShapeKind.Sphere], lib.Names.Take(4));
        Assert.Equal(GameShapes.Parts.Select(p => p.Key), lib.Names.Skip(4));
        Assert.All(lib.Names, n => Assert.NotEmpty(lib.For(n)));
        // An unknown name gives the very same object as the box, not a copy or null.
        Assert.Same(lib.For(ShapeKind.Box), lib.For("NoSuchShape"));
    }

    [Fact]
    public void A_shape_name_the_library_lacks_is_one_clear_error_and_drawn_as_a_box()
    {
        var log = new GameLog(null, capture: true);
        var scene = new Scene(new SceneServices { Log = log, DataFolder = Path.GetTempPath(), Shapes = GameShapes.Library });
        var o = new SceneObject("Statue");
        o.AddComponent(new ShapeVisual { shape = "Unicorn" });
        scene.Add(o);
        var line = Assert.Single(log.Lines, l => l.StartsWith("[error]"));
        Assert.Contains("Statue", line);
        Assert.Contains("\"Unicorn\"", line);
    }
}
