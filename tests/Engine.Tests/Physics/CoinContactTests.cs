using System.Numerics;
using static CoinPusher.Engine.PhysicsWorld;
using static CoinPusher.Engine.Tests.Physics.PhysicsFixture;

namespace CoinPusher.Engine.Tests.Physics;

/// <summary>Contacts of parallel coins found directly, checked against the library's general search.</summary>
public class CoinContactTests
{
    private static Quaternion Tilt(float degreesX, float degreesZ, float spin = 0) =>
        Quaternion.CreateFromYawPitchRoll(spin, degreesX * MathF.PI / 180, degreesZ * MathF.PI / 180);

    public static TheoryData<string, Vector3, float, float, float, float> Touching => new()
    {
        // name, B's offset from A, B's tilt about x and z (degrees), A's tilt about x, B's radius
        { "stacked, centred", new Vector3(0, 0.115f, 0), 0, 0, 0, CoinRadius },
        { "stacked, half off", new Vector3(0.5f, 0.112f, 0.1f), 0, 0, 0, CoinRadius },
        { "stacked, on the rim", new Vector3(0.93f, 0.11f, 0.2f), 0, 0, 0, CoinRadius },
        { "below, both tilted", new Vector3(0.2f, -0.113f, -0.3f), 1.2f, -0.8f, 0.9f, CoinRadius },
        { "small coin on a big one", new Vector3(0.3f, 0.095f, 0), 0, 0, 0, 0.3f },
        { "big coin on a small one", new Vector3(-0.2f, 0.114f, 0.1f), 0.5f, 0, 0, 0.8f },
        { "side by side", new Vector3(0.99f, 0.01f, 0), 0, 0, 0, CoinRadius },
        { "side by side, diagonal, tilted", new Vector3(0.7f, -0.02f, 0.69f), 1.5f, 0, 0, CoinRadius },
        { "turned over", new Vector3(0.1f, 0.116f, 0), 180, 0, 0, CoinRadius },
    };

    [Theory]
    [MemberData(nameof(Touching))]
    public void Touching_coins_get_the_librarys_normal_and_depth(string name, Vector3 offset, float tiltX, float tiltZ, float tiltA, float radiusB)
    {
        var a = new CoinPose(new Vector3(1, 2, 3), Tilt(tiltA, 0, 0.4f), CoinRadius, CoinHeight);
        var b = new CoinPose(a.Position + offset, Tilt(tiltX, tiltZ, 1.1f), radiusB, CoinHeight);
        Span<(Vector3 OnA, Vector3 OnB)> points = stackalloc (Vector3, Vector3)[4];
        var count = ParallelCoinContacts(a, b, points, out var normal);

        Assert.True(LibraryCoinContact(a, b, out var libNormal, out var libDepth), name);
        Assert.InRange(count, 1, 4);
        Assert.True(Vector3.Dot(normal, libNormal) > 0.995f, $"{name}: normal {normal}, library {libNormal}");
        var deepest = 0f;
        for (var k = 0; k < count; k++)
        {
            var (onA, onB) = points[k];
            var depth = Vector3.Dot(onA - onB, normal);
            Assert.True(depth >= 0, $"{name}: point {k} apart by {depth}");
            deepest = MathF.Max(deepest, depth);
            // Each point lies on its own coin's surface.
            Assert.True(Outside(a, onA) < 2e-3f, $"{name}: point {k} is off A by {Outside(a, onA)}");
            Assert.True(Outside(b, onB) < 2e-3f, $"{name}: point {k} is off B by {Outside(b, onB)}");
        }
        Assert.True(MathF.Abs(deepest - libDepth) < 2e-3f, $"{name}: deepest {deepest}, library {libDepth}");
    }

    [Fact]
    public void Apart_and_crossed_coins_are_told_apart()
    {
        var a = new CoinPose(Vector3.Zero, Quaternion.Identity, CoinRadius, CoinHeight);
        Span<(Vector3 OnA, Vector3 OnB)> points = stackalloc (Vector3, Vector3)[4];
        // Above, with a gap; beside, with a gap: nothing to register.
        Assert.Equal(0, ParallelCoinContacts(a, a with { Position = new Vector3(0.1f, 0.125f, 0) }, points, out _));
        Assert.Equal(0, ParallelCoinContacts(a, a with { Position = new Vector3(1.01f, 0, 0) }, points, out _));
        Assert.False(LibraryCoinContact(a, a with { Position = new Vector3(0.1f, 0.125f, 0) }, out _, out _));
        // Three degrees apart, standing on edge, or sunk more than half a coin into each other (a crowd
        // that grew at once): the general search decides.
        Assert.Equal(-1, ParallelCoinContacts(a, a with { Position = new Vector3(0.9f, 0.01f, 0) } with { Radius = 0.75f }, points, out _));
        Assert.Equal(-1, ParallelCoinContacts(a, a with { Position = new Vector3(0, 0.11f, 0), Rotation = Tilt(3, 0) }, points, out _));
        Assert.Equal(-1, ParallelCoinContacts(a, a with { Position = new Vector3(0, 0.4f, 0), Rotation = Tilt(90, 0) }, points, out _));
    }

    public static TheoryData<string, Vector3, float, float> OnBox => new()
    {
        // name, coin's offset from the top face's centre, coin's tilt about x (degrees), box turn about y (degrees)
        { "flat on the floor", new Vector3(0.3f, 0.055f, -1.2f), 0, 0 },
        { "tilted a little", new Vector3(-2f, 0.05f, 1f), 0.8f, 0 },
        { "on a turned box", new Vector3(1f, 0.052f, 0.4f), 0.3f, 37 },
        { "pressed in", new Vector3(0f, 0.03f, 0f), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(OnBox))]
    public void A_coin_on_a_box_gets_the_librarys_normal_and_depth(string name, Vector3 offset, float tilt, float turn)
    {
        var boxTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180);
        var box = new BoxPose(new Vector3(2, -0.25f, 1), boxTurn, new Vector3(4, 0.25f, 3));
        var coin = new CoinPose(box.Centre + Vector3.Transform(offset + new Vector3(0, 0.25f, 0), boxTurn), Tilt(tilt, 0, 0.7f), CoinRadius, CoinHeight);
        Span<(Vector3 OnCoin, Vector3 OnBox)> points = stackalloc (Vector3, Vector3)[4];
        var count = CoinOnBoxFace(coin, box, points, out var normal);

        Assert.True(LibraryCoinOnBox(coin, box, out var libNormal, out var libDepth), name);
        Assert.InRange(count, 1, 4);
        // The library's normal runs from the box's point to the coin's, against the face's.
        Assert.True(Vector3.Dot(normal, -libNormal) > 0.999f, $"{name}: normal {normal}, library {libNormal}");
        var deepest = 0f;
        for (var k = 0; k < count; k++)
        {
            var (onCoin, onBox) = points[k];
            deepest = MathF.Max(deepest, Vector3.Dot(onBox - onCoin, normal));
            Assert.True(Outside(coin, onCoin) < 2e-3f, $"{name}: point {k} is off the coin by {Outside(coin, onCoin)}");
        }
        Assert.True(MathF.Abs(deepest - libDepth) < 3e-3f, $"{name}: deepest {deepest}, library {libDepth}");
    }

    [Fact]
    public void Coins_near_an_edge_or_tilted_on_a_box_are_left_to_the_library()
    {
        var box = new BoxPose(Vector3.Zero, Quaternion.Identity, new Vector3(2, 0.25f, 2));
        Span<(Vector3 OnCoin, Vector3 OnBox)> points = stackalloc (Vector3, Vector3)[4];
        var lying = new CoinPose(new Vector3(0, 0.3f, 0), Quaternion.Identity, CoinRadius, CoinHeight);
        Assert.Equal(-1, CoinOnBoxFace(lying with { Position = new Vector3(1.6f, 0.3f, 0) }, box, points, out _));
        Assert.Equal(-1, CoinOnBoxFace(lying with { Rotation = Tilt(3, 0) }, box, points, out _));
        Assert.Equal(0, CoinOnBoxFace(lying with { Position = new Vector3(0, 0.35f, 0) }, box, points, out _));
        // Against the underside, the coin's own far face is not what touches.
        var under = CoinOnBoxFace(lying with { Position = new Vector3(0.2f, -0.305f, 0) }, box, points, out var down);
        Assert.Equal(4, under);
        Assert.Equal(-1f, down.Y, 1e-4f);
    }

    [Fact]
    public void Apart_is_said_only_of_coins_the_library_finds_apart()
    {
        // Coins tumbled every way within reach of one another: the quick test may miss a gap, never a touch.
        var rng = new Random(5);
        int apart = 0, touching = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = new CoinPose(Vector3.Zero, RandomTurn(rng), CoinRadius, CoinHeight);
            var b = new CoinPose(new Vector3(Spread(rng, 1.1f), Spread(rng, 0.6f), Spread(rng, 1.1f)), RandomTurn(rng), i % 3 == 0 ? 0.3f : CoinRadius, CoinHeight);
            var hit = LibraryCoinContact(a, b, out _, out _);
            if (hit) touching++;
            if (!CylindersApart(a, b)) continue;
            apart++;
            Assert.False(hit, $"pair {i} said apart but touches: B at {b.Position}");
        }
        Assert.True(touching > 300 && apart > 300, $"{touching} touching, {apart} said apart: the sample tests little");
    }

    private static float Spread(Random rng, float half) => (rng.NextSingle() * 2 - 1) * half;

    private static Quaternion RandomTurn(Random rng) =>
        Quaternion.Normalize(new Quaternion(Spread(rng, 1), Spread(rng, 1), Spread(rng, 1), Spread(rng, 1) + 0.001f));

    [Fact]
    public void A_resting_pair_keeps_its_contact_points()
    {
        // The points follow the coins, not the line between their centres: a jiggle of a thousandth
        // must not swing them round the rim (the library would drop its held impulses each step).
        var a = new CoinPose(Vector3.Zero, Tilt(0, 0, 0.3f), CoinRadius, CoinHeight);
        Span<(Vector3 OnA, Vector3 OnB)> first = stackalloc (Vector3, Vector3)[4];
        Span<(Vector3 OnA, Vector3 OnB)> second = stackalloc (Vector3, Vector3)[4];
        Assert.Equal(4, ParallelCoinContacts(a, a with { Position = new Vector3(0.0005f, 0.114f, 0) }, first, out _));
        Assert.Equal(4, ParallelCoinContacts(a, a with { Position = new Vector3(-0.0005f, 0.114f, 0.0005f) }, second, out _));
        for (var k = 0; k < 4; k++)
            Assert.True(Vector3.Distance(first[k].OnA, second[k].OnA) < 0.01f, $"point {k} moved from {first[k].OnA} to {second[k].OnA}");
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f, 0f, 0.5f, 0f)] // the same disc: its rim
    [InlineData(0.5f, 0.3f, 0.1f, 0f, 1f, 0f, 0.4f, 0f)] // the small disc inside: its rim
    [InlineData(0.5f, 0.5f, 0.8f, 0f, 1f, 0f, 0.5f, 0f)] // a lens, along the centres: A's rim
    [InlineData(0.5f, 0.5f, 0.8f, 0f, -1f, 0f, 0.3f, 0f)] // the other way: B's rim
    [InlineData(0.5f, 0.5f, 0.8f, 0f, 0f, 1f, 0.4f, 0.3f)] // across: where the rims cross
    public void Overlap_of_two_discs_has_the_right_extremes(float ra, float rb, float ox, float oy, float wx, float wy, float x, float y)
    {
        var p = DiscOverlapSupport(ra, rb, new Vector2(ox, oy), new Vector2(wx, wy));
        Assert.True(Vector2.Distance(p, new Vector2(x, y)) < 1e-4f, $"got {p}");
    }

    /// <summary>How far a point lies outside the coin's solid (0 inside or on it).</summary>
    private static float Outside(in CoinPose c, Vector3 p)
    {
        var local = Vector3.Transform(p - c.Position, Quaternion.Conjugate(c.Rotation));
        var radial = MathF.Max(0, new Vector2(local.X, local.Z).Length() - c.Radius);
        var axial = MathF.Max(0, MathF.Abs(local.Y) - c.Height / 2);
        return MathF.Max(radial, axial);
    }
}
