/*
 * Covers the two ways to try the game with other numbers: a what-if file, which overrides
 * component fields, and scene values, which are written into a copy of the scene file. Bad files
 * must fail with one line that names the file. Good ones are followed through to their effect, in
 * the par sheet's chances or in the JSON of the copied scene. Files the tests need are written to
 * a temporary folder that is deleted after each test.
 */
using System.Text.Json.Nodes;
using CoinPusher.Desktop.Simulation;
using CoinPusher.Game;

namespace CoinPusher.Desktop.Tests.Simulation;

[Collection("simulation runs")]
public class WhatIfTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("coin-pusher-whatif-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the real one is written out in
    /// full here and below.
    /// </summary>
    private string File(string name, string text)
    {
        var p = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// The rows go from a missing "set" to an unknown component, an unknown field, a value that is
    /// no number, a negative one, a key without a field, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{}", "needs a \"set\" object")]
    [InlineData("{\"set\": {\"NoSuchThing.JY\": 1}}", "the game has no component NoSuchThing")]
    [InlineData("{\"set\": {\"JiXiangShou.NOPE\": 1}}", "JiXiangShou has no field NOPE")]
    [InlineData("{\"set\": {\"JiXiangShou.JY\": \"many\"}}", "must be a finite number")]
    [InlineData("{\"set\": {\"JiXiangShou.JY\": -1}}", "must not be negative")]
    [InlineData("{\"set\": {\"JiXiangShou\": 1}}", "must be Component.field")]
    [InlineData("not json", "not valid JSON")]
    public void A_bad_what_if_file_is_one_line_naming_the_file_and_key(string text, string expected)
    {
        var path = File("bad.json", text);
        var e = Assert.Throws<FormatException>(() => WhatIf.Load(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_what_if_reaches_the_beast_templates_and_says_so_in_the_par_sheet()
    {
        var w = WhatIf.Load(File("koi.json", "{\"title\": \"double koi\", \"set\": {\"JiXiangShou.JY\": 60, \"Droprate.Coin\": 0}}"));
        var par = ParSheet.Build(GameHost.DefaultSceneFile, w);
        // The chance works out as JY / (JY + 3000) at price 1: 60 / 3060 is about 0.0196.
        // Unchanged, JY is 30 and gives 30 / 3030, about 0.0099, so doubling JY does not quite
        // double the chance.
        Assert.Equal(60.0 / 3060.0, (double)par["targets"]!["jy"]!["byBet"]!["x1"]!["catchChance"]!, 5);
        // The sheet without a what-if is built after the one with it, so this also shows that the
        // override did not stick to later builds.
        Assert.Equal(30.0 / 3030.0, (double)ParSheet.Build(GameHost.DefaultSceneFile, null)["targets"]!["jy"]!["byBet"]!["x1"]!["catchChance"]!, 5);
        Assert.Contains("what-if double koi: JiXiangShou.JY=60", (string)par["whatIf"]!);
        // No coin drop any more: the standard coin's chance is 0.
        var coin = ((JsonArray)par["god"]!["items"]!).First(i => (string?)i!["tag"] == "CoinStandard")!;
        Assert.Equal(0, (double)coin["chance"]!);
    }

    [Fact]
    public void Scene_values_are_set_in_a_copy_that_loads_from_anywhere_and_a_missing_one_is_named()
    {
        // The path can step into an array: element 1 of coinS, then its coinWeight.
        var v = SceneValue.Parse("GameController/CoinsManagerScript.coinS[1].coinWeight=7.5", "--set");
        var copy = SceneValue.WriteScene(GameHost.DefaultSceneFile, [v, SceneValue.Parse("GameController/GameManagerScript.wallDuration=9", "--set")], _dir);
        var root = JsonNode.Parse(System.IO.File.ReadAllText(copy))!;
        var gm = root["objects"]!.AsArray().First(o => (string?)o!["name"] == "GameController")!["components"]!.AsArray();
        Assert.Equal(7.5, (double)gm.First(c => (string?)c!["type"] == "CoinsManagerScript")!["coinS"]![1]!["coinWeight"]!);
        Assert.Equal(9, (double)gm.First(c => (string?)c!["type"] == "GameManagerScript")!["wallDuration"]!);
        // The copy lies in another folder than the scene, so a relative include would be looked up
        // in the wrong place.
        Assert.True(Path.IsPathRooted((string)root["include"]![0]!));
        // Parse accepts this path because its form is right. That the field does not exist shows
        // only when WriteScene looks for it in the scene.
        var e = Assert.Throws<FormatException>(() => SceneValue.WriteScene(GameHost.DefaultSceneFile, [SceneValue.Parse("GameController/GameManagerScript.noSuchValue=1", "--set")], _dir));
        Assert.Contains("GameController/GameManagerScript.noSuchValue is not a number in the scene file", e.Message);
    }
}
