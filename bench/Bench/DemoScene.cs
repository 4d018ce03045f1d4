/*
 * Places hand-made objects in a given scene and attaches no physics body or collider, so what it
 * builds is a picture to draw, not a board to play. Build opens a load with BeginLoad and puts
 * down camera, lights, board and coins. With full off it adds one label and closes the load
 * itself; with full on, AddRest adds the remaining objects and closes it. Obj and Euler keep the
 * object lines short. Coin placement comes from one seeded Random, so equal arguments give equal
 * boards and timings can be compared.
 */
using System.Numerics;
using CoinPusher.Engine;
using CoinPusher.Game;

namespace CoinPusher.Bench;

/// <summary>A board with coins, prizes, beasts and a user interface, made in code: for looking at the renderer and timing it.</summary>
internal static class DemoScene
{
    /// <summary>
    /// Indexed by the same random number that picks a coin's colours in AddCoins, where 1 and 3 are
    /// special cases; reordering or lengthening the array changes which looks those cases hit.
    /// </summary>
    private static readonly string[] Glyphs = ["福", "财", "金", ""];
    private static readonly Vector4 Gold = new(1f, 0.77f, 0.3f, 1f);
    private static readonly Vector4 Silver = new(0.85f, 0.86f, 0.9f, 1f);

    /// <summary>
    /// Takes degrees in x, y, z order, while the library call wants yaw, pitch, roll in radians,
    /// hence the swapped arguments: y is yaw, x is pitch, z is roll.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>
    /// The object returned is not in a scene yet. Callers finish its tag, rotation or extra
    /// components first and then pass it to scene.Add themselves, with a parent where it has one.
    /// </summary>
    private static SceneObject Obj(string name, Vector3 pos, params Component[] comps)
    {
        var o = new SceneObject(name) { LocalPosition = pos };
        foreach (var c in comps) o.AddComponent(c);
        return o;
    }

    /// <summary>
    /// Fills a scene: <paramref name="coins"/> coins of four looks on the board, a label; when
    /// <paramref name="full"/>, also rails, pusher, prizes, beasts and the whole user interface.
    /// </summary>
    public static void Build(Scene scene, int coins = 500, bool full = true, int seed = 7)
    {
        // Used by AddCoins alone, so a given seed and coin count lay the coins out alike whether
        // full is on or off.
        var rnd = new Random(seed);
        scene.BeginLoad();
        var cam = Obj("Main Camera", new Vector3(0, 14, 16), new CameraComponent { fieldOfView = 45 });
        // Pitch 40 and yaw 180 carry the +Z axis to about (0, -0.64, -0.77); from (0, 14, 16) that
        // line meets y = 0 near z = -0.7, close to the board's middle.
        cam.LocalRotation = Euler(40, 180, 0);
        scene.Add(cam);
        var sun = Obj("Sun", new Vector3(0, 10, 0), new LightComponent { intensity = 1.05f });
        sun.LocalRotation = Euler(60, 200, 0);
        scene.Add(sun);
        scene.Add(Obj("Glow", new Vector3(0, 6, -4), new LightComponent { kind = LightKind.Point, color = new(1f, 0.6f, 0.2f, 1f), intensity = 1.4f, range = 12 }));

        var board = Obj("Board", Vector3.Zero);
        board.AddComponent(new ShapeVisual { shape = ShapeKind.Box, size = new(10, 0.5f, 14), color = new(0.55f, 0.07f, 0.06f, 1f) });
        scene.Add(board);
        // The light variant, which the advert bench uses with 200 coins. It must end the load
        // before returning, because AddRest, which does so for the full board, is not reached.
        if (!full)
        {
            AddCoins(scene, coins, rnd);
            var c0 = Obj("Canvas", Vector3.Zero, new UiCanvas());
            scene.Add(c0);
            scene.Add(Obj("CoinText", Vector3.Zero, new TextLabel { text = "金币 1288", anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0, 0), offset = new(20, 12), size = new(300, 40), alignment = TextAlign.Left, fontSize = 34 }), c0);
            scene.EndLoad();
            return;
        }
        foreach (var x in new[] { -5.25f, 5.25f })
            scene.Add(Obj("Rail", new Vector3(x, 0.75f, 0), new ShapeVisual { shape = ShapeKind.Box, size = new(0.5f, 1.5f, 14), color = Gold, metallic = 0.9f }));
        scene.Add(Obj("Pusher", new Vector3(0, 0.75f, -5.5f), new ShapeVisual { shape = ShapeKind.Box, size = new(10, 1f, 3), color = new(0.85f, 0.7f, 0.45f, 1f), metallic = 0.6f }));

        AddCoins(scene, coins, rnd);
        AddRest(scene);
    }

    /// <summary>
    /// Scatters coins at random without testing for overlap. Six numbers are drawn per coin in a
    /// fixed order (x, z, look, three angles), so an added or moved draw changes the whole layout
    /// for a given seed.
    /// </summary>
    private static void AddCoins(Scene scene, int coins, Random rnd)
    {
        for (var i = 0; i < coins; i++)
        {
            // A new layer starts after 220 coins: coin 219 is in layer 0 and coin 220 in layer 1,
            // so the default 500 coins make three layers, the last one partly filled.
            var layer = i / 220;
            // The first layer's 0.31 is half the board's thickness plus half a coin's, 0.25 +
            // 0.06, and layers are one coin thickness apart. x runs from -4.5 to 4.5 and z from
            // -3.5 to 5.5, inside the 10 by 14 board.
            var pos = new Vector3((float)(rnd.NextDouble() * 9 - 4.5), 0.31f + layer * 0.12f, (float)(rnd.NextDouble() * 9 - 3.5));
            var kind = rnd.Next(Glyphs.Length);
            var c = Obj("Coin", pos, new ShapeVisual
            {
                shape = ShapeKind.Coin,
                size = new(1f, 0.12f, 1f),
                color = kind == 3 ? Silver : Gold,
                metallic = 1f,
                glyph = Glyphs[kind],
                glyphColor = kind == 1 ? new(0.85f, 0.15f, 0.05f, 1f) : new(0.7f, 0.42f, 0.05f, 1f),
            });
            c.Tag = "Coin";
            // A tilt of up to 4 degrees either way about x and z and a free turn about y keep the
            // coins from catching the light identically.
            c.LocalRotation = Euler((float)(rnd.NextDouble() * 8 - 4), (float)(rnd.NextDouble() * 360), (float)(rnd.NextDouble() * 8 - 4));
            scene.Add(c);
        }
    }

    /// <summary>
    /// Runs inside the load that Build opened and must close it with EndLoad.
    /// </summary>
    private static void AddRest(Scene scene)
    {
        var prizes = new (string Kind, Vector4 Color, float Metal, Vector3 Size)[]
        {
            (GameShapes.Ingot, Gold, 1f, new(1.4f, 0.8f, 0.9f)),
            (GameShapes.Cat, new(0.97f, 0.95f, 0.9f, 1f), 0f, new(1.1f, 1.3f, 1.1f)),
            (GameShapes.Envelope, new(0.85f, 0.08f, 0.06f, 1f), 0f, new(0.9f, 1.2f, 0.9f)),
            (GameShapes.GiftBox, new(0.8f, 0.1f, 0.1f, 1f), 0f, new(1f, 1f, 1f)),
            (GameShapes.JadeDisc, new(0.3f, 0.75f, 0.5f, 1f), 0.2f, new(1.2f, 0.2f, 1.2f)),
        };
        for (var i = 0; i < prizes.Length; i++)
        {
            // Five prizes stand in a row at x = -4, -2, 0, 2 and 4; a sixth would land at 6, past
            // the board's edge at 5.
            var p = prizes[i];
            scene.Add(Obj(p.Kind.ToString(), new Vector3(-4 + 2 * i, 1.0f, 2.5f), new ShapeVisual { shape = p.Kind, color = p.Color, metallic = p.Metal, size = p.Size }));
        }
        var beasts = new (string Kind, Vector4 Color, Vector3 Pos, Vector3 Size)[]
        {
            (GameShapes.Fish, new(1f, 0.45f, 0.1f, 1f), new(-3.5f, 4.5f, -4), new(1.2f, 1.2f, 2f)),
            (GameShapes.Toad, Gold, new(-1.2f, 4.2f, -4.5f), new(1.5f, 1.2f, 1.5f)),
            (GameShapes.Turtle, new(0.3f, 0.55f, 0.35f, 1f), new(1.2f, 4.2f, -4.5f), new(1.6f, 1.2f, 1.8f)),
            (GameShapes.Dragon, Gold, new(3.6f, 4.8f, -4), new(1.6f, 1.6f, 3f)),
            (GameShapes.Figure, new(0.85f, 0.1f, 0.08f, 1f), new(0, 5.6f, -7.5f), new(2.2f, 3f, 2f)),
            (GameShapes.Cannon, new(0.4f, 0.1f, 0.08f, 1f), new(0, 1.6f, 6.2f), new(1.6f, 1.2f, 1.6f)),
        };
        foreach (var b in beasts)
        {
            var o = Obj(b.Kind, b.Pos, new ShapeVisual { shape = b.Kind, color = b.Color, metallic = b.Kind == GameShapes.Figure ? 0.2f : 0.8f, size = b.Size });
            o.LocalRotation = Euler(0, b.Kind == GameShapes.Cannon ? 180 : 160, 0);
            scene.Add(o);
        }

        // The canvas goes into the scene first because the interface objects below name it as
        // their parent.
        var canvas = Obj("Canvas", Vector3.Zero, new UiCanvas());
        scene.Add(canvas);
        scene.Add(Obj("Top", Vector3.Zero, new UiImage { anchorMin = new(0, 0), anchorMax = new(1, 0), pivot = new(0.5f, 0), size = new(0, 64), color = new(0.45f, 0.05f, 0.05f, 0.8f), shape = ImageShape.Rectangle }), canvas);
        scene.Add(Obj("CoinText", Vector3.Zero, new TextLabel { text = "金币 1288", anchorMin = new(0, 0), anchorMax = new(0, 0), pivot = new(0, 0), offset = new(20, 12), size = new(300, 40), alignment = TextAlign.Left, fontSize = 34 }), canvas);
        var zq = Obj("ZQText", Vector3.Zero, new TextLabel { text = "12.5万", anchorMin = new(1, 0), anchorMax = new(1, 0), pivot = new(1, 0), offset = new(-20, 12), size = new(300, 40), alignment = TextAlign.Right, fontSize = 34 });
        zq.AddComponent(new Animator());
        scene.Add(zq, canvas);
        scene.Add(Obj("Energy", Vector3.Zero, new Slider { anchorMin = new(0.5f, 0), anchorMax = new(0.5f, 0), pivot = new(0.5f, 0), offset = new(0, 80), size = new(420, 18), maxValue = 300, value = 180 }), canvas);
        var names = new[] { "Power1", "Power3", "Power5", "Power10" };
        // The label is what follows the five letters of "Power", so "Power10" shows ×10. Offsets
        // run from -350 for the first button to -20 for the last: 110 apart at a width of 100
        // leaves gaps of 10.
        for (var i = 0; i < names.Length; i++)
            scene.Add(Obj(names[i], Vector3.Zero, new Button { text = "×" + names[i][5..], anchorMin = new(1, 1), anchorMax = new(1, 1), pivot = new(1, 1), offset = new(-20 - (3 - i) * 110, -20), size = new(100, 56) }), canvas);
        // The power buttons reach 76 up from the bottom edge (20 + 56), so an offset of -96 leaves
        // 20 between them and this button.
        scene.Add(Obj("Fire", Vector3.Zero, new Button { text = "发射", holdInput = "Fire1", anchorMin = new(1, 1), anchorMax = new(1, 1), pivot = new(1, 1), offset = new(-20, -96), size = new(140, 70), shape = ImageShape.Rounded }), canvas);
        scene.Add(Obj("MoveBGImage", Vector3.Zero, new Joystick { anchorMin = new(0, 1), anchorMax = new(0, 1), pivot = new(0, 1), offset = new(30, -30), size = new(190, 190) }), canvas);
        var pop = Obj("AddCoinText", Vector3.Zero, new TextLabel { text = "+100个", fontSize = 40, size = new(300, 60), offset = new(0, -60), color = new(1f, 0.95f, 0.5f, 1f) }, new PopupFloat());
        scene.Add(pop, canvas);
        scene.EndLoad();
        // The removal is booked after EndLoad, once the popup is part of the loaded scene; at 30
        // seconds it outlasts a short look at the renderer.
        scene.RemoveAfter(pop, 30f);
    }
}
