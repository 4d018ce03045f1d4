/*
 * Feeds SceneFileLoader files that are too deep, too large or hold unusable numbers, and checks
 * that each ends in a SceneFileException whose message leads to the fault. The tests write their
 * files into a temporary folder and go through Load, which builds a new registry, loader and scene
 * per call, so nothing carries over between cases.
 */
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class SceneFileSafetyTests
{
    private static void Load(string path)
    {
        var registry = new ComponentRegistry();
        // Probe is nested in SceneFileTests, so registering that assembly is what lets the
        // component cases below resolve their type.
        registry.Register(typeof(SceneFileTests).Assembly);
        new SceneFileLoader(registry, new AudioClipLibrary()).Load(TestScene.New(), path);
    }

    [Theory]
    [InlineData(SceneFileLoader.MaxIncludeDepth, true)]
    [InlineData(SceneFileLoader.MaxIncludeDepth + 1, false)]
    [InlineData(2_000, false)]
    public void An_include_chain_loads_up_to_the_limit_and_past_it_gives_one_line(int files, bool loads)
    {
        using var dir = new TempDir();
        // Builds a chain in which s1 includes s2 and so on, and the last file holds the one
        // object. The starting file counts towards the depth: a chain of exactly MaxIncludeDepth
        // files loads.
        for (var i = 1; i <= files; i++)
            File.WriteAllText(dir.File($"s{i}.json"), i < files ? $$"""{ "include": ["s{{i + 1}}.json"] }""" : """{ "objects": [ { "name": "Last" } ] }""");
        if (loads)
        {
            Load(dir.File("s1.json"));
            return;
        }
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("s1.json")));
        // The message names the last file inside the limit, whose include goes one too far. That
        // holds for the 2,000-file chain too, so loading stops at the limit and not at the chain's
        // end.
        Assert.Contains($"s{SceneFileLoader.MaxIncludeDepth}.json", e.Message);
        Assert.Contains("deep", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Theory]
    [InlineData("position", "[1, \"a\", 3]")]
    [InlineData("rotation", "[\"a\", 0, 0]")]
    [InlineData("scale", "[1, 1, \"a\"]")]
    public void A_bad_number_in_a_pose_names_the_file_the_object_and_the_field(string field, string value)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("board.json"), $$"""{ "objects": [ { "name": "Board", "children": [ { "name": "Floor", "{{field}}": {{value}} } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("board.json")));
        Assert.Equal($"board.json: object 'Board/Floor', field '{field}': expected a number, got \"a\"", e.Message);
    }

    /// <summary>
    /// A float ends near 3.4e38, so 3.5e38 is just past it and 1e39 well past, though both fit a
    /// double; 1e400 overflows a double as well. The rows cover both signs, a single-number scale,
    /// and numbers nested in component fields and array entries.
    /// </summary>
    public static TheoryData<string, string> NumbersBeyondRange() => new()
    {
        // the object's JSON, the field the line names
        { "\"position\": [1e39, 0, 0]", "field 'position'" },
        { "\"rotation\": [0, -1e39, 0]", "field 'rotation'" },
        { "\"scale\": 1e39", "field 'scale'" },
        { "\"scale\": [1, 1, 3.5e38]", "field 'scale'" },
        { "\"components\": [ { \"type\": \"Probe\", \"speed\": 1e39 } ]", "component Probe, field 'speed'" },
        { "\"components\": [ { \"type\": \"Probe\", \"offset\": [0, 1e400, 0] } ]", "component Probe, field 'offset'" },
        { "\"components\": [ { \"type\": \"Probe\", \"colour\": [1, 1, 1, -1e39] } ]", "component Probe, field 'colour'" },
        { "\"components\": [ { \"type\": \"Probe\", \"entries\": [ { \"weight\": 1e39 } ] } ]", "component Probe, field 'entries'[0].weight" },
    };

    [Theory]
    [MemberData(nameof(NumbersBeyondRange))]
    public void A_number_beyond_the_range_of_a_float_names_the_file_the_object_and_the_field(string member, string field)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("board.json"), $$"""{ "objects": [ { "name": "Board", "children": [ { "name": "Floor", {{member}} } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("board.json")));
        Assert.StartsWith($"board.json: object 'Board/Floor', {field}: ", e.Message);
        Assert.Contains("beyond the range", e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_scene_file_far_too_big_is_refused_unread()
    {
        using var dir = new TempDir();
        // SetLength gives the file its size without writing any JSON, one byte over the limit. The
        // stream is closed before the loader opens the path.
        using (var fs = File.Create(dir.File("huge.json"))) fs.SetLength(BoundedFile.MaxSceneBytes + 1);
        var e = Assert.Throws<SceneFileException>(() => Load(dir.File("huge.json")));
        Assert.StartsWith("huge.json: refused, it is", e.Message);
    }
}
