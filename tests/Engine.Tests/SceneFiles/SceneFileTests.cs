/*
 * Loads small JSON scenes and checks both outcomes: a good file yields objects with the right
 * poses, field values and references, and a bad one fails with a one-line message and leaves the
 * scene empty. Setup supplies a scene and a registry that knows this assembly's components, and
 * LoadText writes the JSON to a temporary folder and loads it from there. Probe and Entry are the
 * targets the JSON fills, so their field names must match the member names in the texts.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class SceneFileTests
{
    /// <summary>
    /// Has a field for each kind of value these tests load: numbers, a flag, text, vectors, object,
    /// template and component references, arrays and an enum. Renaming a field breaks the JSON here
    /// and in SceneFileSafetyTests, since an unknown name is an error.
    /// </summary>
    public sealed class Probe : Component
    {
        public float speed = 1;
        public int count;
        public bool flag;
        public string label = "";
        public Vector3 offset;
        public Vector4 colour;
        public SceneObject? target;
        public SceneObject? template;
        public Probe? other;
        public int[] numbers = [];
        public Entry[] entries = [];
        public CombineMode mode;
    }

    /// <summary>
    /// A plain class and not a Component: it is filled in place from a JSON object inside the
    /// entries array, and may itself hold references.
    /// </summary>
    public sealed class Entry
    {
        public string name = "";
        public SceneObject? go;
        public float weight;
    }

    private static (Scene, ComponentRegistry) Setup()
    {
        var registry = new ComponentRegistry();
        registry.Register(typeof(SceneFileTests).Assembly);
        return (TestScene.New(), registry);
    }

    /// <summary>
    /// The name matters to callers that check messages, because errors start with the file's name.
    /// Includes are found in the same folder, so an included file has to be written before this is
    /// called.
    /// </summary>
    private static void LoadText(Scene scene, ComponentRegistry reg, TempDir dir, string json, string name = "scene.json")
    {
        File.WriteAllText(dir.File(name), json);
        new SceneFileLoader(reg, new AudioClipLibrary()).Load(scene, dir.File(name));
    }

    [Fact]
    public void A_good_file_sets_poses_fields_and_references()
    {
        using var dir = new TempDir();
        var (scene, reg) = Setup();
        // The target "." means the object that carries the component, which the copy at the end of
        // the test relies on.
        File.WriteAllText(dir.File("templates.json"), """
            { "templates": [ { "name": "Coin", "tag": "CoinStandard", "layer": 3, "components": [ { "type": "Probe", "target": "." } ] } ] }
            """);
        LoadText(scene, reg, dir, """
            {
              "include": ["templates.json"],
              "objects": [
                { "name": "Board", "position": [1, 2, 3], "scale": 2,
                  "children": [ { "name": "Floor", "active": false, "components": [ { "type": "Probe", "label": "floor" } ] } ] },
                { "name": "GC", "tag": "GameController", "rotation": [0, 90, 0],
                  "components": [ { "type": "Probe", "speed": 2.5, "count": 4, "flag": true, "label": "恭喜", "offset": [1, 2, 3],
                                    "colour": "#ff000080", "target": "Board/Floor", "template": "template:Coin",
                                    "other": "Board/Floor", "numbers": [0, 100, 200], "mode": "Minimum",
                                    "entries": [ { "name": "std", "go": "template:Coin", "weight": 10 } ] } ] }
              ]
            }
            """);
        var gc = scene.FindByTag("GameController")!;
        var p = gc.GetComponent<Probe>()!;
        var floor = scene.FindByPath("Board/Floor")!;
        Assert.Equal((2.5f, 4, true, "恭喜", new Vector3(1, 2, 3)), (p.speed, p.count, p.flag, p.label, p.offset));
        // The hex digits are red, green, blue, alpha: ff gives 1, 00 gives 0, and 80 is 128, so
        // alpha is 128 / 255, about 0.5.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), p.colour);
        Assert.Same(floor, p.target);
        // The same path serves both fields: a SceneObject field takes the object itself, a Probe
        // field takes the Probe found on it.
        Assert.Same(floor.GetComponent<Probe>(), p.other);
        Assert.Same(scene.FindTemplate("Coin"), p.template);
        Assert.Equal([0, 100, 200], p.numbers);
        Assert.Equal(CombineMode.Minimum, p.mode);
        Assert.Same(scene.FindTemplate("Coin"), Assert.Single(p.entries).go);
        // Floor was found by path above although it is inactive.
        Assert.False(floor.ActiveSelf);
        // Floor sets no scale of its own. The single number 2 on Board becomes (2, 2, 2) and
        // passes down to the child.
        Assert.Equal(new Vector3(2), floor.LossyScale);
        // Rotations are in degrees: 90 about Y turns +X to -Z. The tolerance absorbs the rounding
        // of the quaternion.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, gc.Rotation)) < 1e-5f);
        var t = scene.FindTemplate("Coin")!;
        Assert.Equal(("CoinStandard", 3), (t.Tag, t.Layer));
        var copy = scene.Copy(t, Vector3.Zero, Quaternion.Identity);
        // The self-reference must follow the copy. If it still pointed at the template, copied
        // coins would act on the template and not on themselves.
        Assert.Same(copy, copy.GetComponent<Probe>()!.target);
    }

    /// <summary>
    /// Each row pairs a JSON text with a piece of the message it must give. In the last row the
    /// JSON escape puts a real line break into the path, and the message must show it as a
    /// backslash and an n to stay on one line.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", ", "malformed JSON")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", "object 'A': unknown component \"Nope\"")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"sped\": 1 } ] } ] }", "object 'A', component Probe: unknown field 'sped'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"speed\": \"fast\" } ] } ] }", "field 'speed': expected a number")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"count\": 1.5 } ] } ] }", "field 'count': 1.5 is not a whole")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"offset\": [1, 2] } ] } ] }", "field 'offset': expected an array of 3 numbers")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"target\": \"B/C\" } ] } ] }", "object 'A', component Probe, field 'target': no scene object at 'B/C'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"template\": \"template:X\" } ] } ] }", "field 'template': no template named 'X'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"other\": \"A\" }, { \"type\": \"Probe\", \"other\": \"B\" } ] }, { \"name\": \"B\" } ] }", "field 'other': 'B' has no Probe")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"mode\": \"Least\" } ] } ] }", "field 'mode': \"Least\" is not one of")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"layer\": 40 } ] }", "object 'A', field 'layer'")]
    [InlineData("{ \"objects\": [ { \"tag\": \"x\" } ] }", "has no \"name\"")]
    [InlineData("{ \"objekts\": [] }", "unknown top-level member \"objekts\"")]
    [InlineData("{ \"include\": [\"missing.json\"] }", "missing.json: cannot be read")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"target\": \"B\\nC\" } ] } ] }", "no scene object at 'B\\nC'")]
    public void A_bad_file_fails_with_one_line_naming_file_object_and_field(string json, string expected)
    {
        using var dir = new TempDir();
        var (scene, reg) = Setup();
        var e = Assert.Throws<SceneFileException>(() => LoadText(scene, reg, dir, json, "board.json"));
        Assert.Contains(expected, e.Message);
        // A missing include is reported under its own name, not under that of the file which asked
        // for it.
        Assert.StartsWith(expected.StartsWith("missing") ? "missing.json" : "board.json", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Some rows fail on a reference inside an otherwise valid object, so nothing may join the
        // scene until the whole file has been resolved.
        Assert.Empty(scene.Roots);
    }
}
