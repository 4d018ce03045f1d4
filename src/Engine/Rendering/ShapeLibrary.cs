using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// Shapes by name, each a list of parts the window draws. It starts with the primitives of
/// <see cref="ShapeKind"/>; a game adds its composed shapes (a scene has one library, from its services).
/// </summary>
public sealed class ShapeLibrary
{
    private readonly Dictionary<string, ShapePart[]> _shapes = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public ShapeLibrary()
    {
        Add(ShapeKind.Coin, [new ShapePart(ShapePrimitive.Coin, Matrix4x4.Identity, Vector4.One, Glyph: true)]);
        Add(ShapeKind.Box, [new ShapePart(ShapePrimitive.Box, Matrix4x4.Identity, Vector4.One)]);
        Add(ShapeKind.Cylinder, [new ShapePart(ShapePrimitive.Cylinder, Matrix4x4.Identity, Vector4.One)]);
        Add(ShapeKind.Sphere, [new ShapePart(ShapePrimitive.Sphere, Matrix4x4.Identity, Vector4.One)]);
    }

    /// <summary>Every name, in the order added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a composed shape. Throws for an empty name, no parts or a name already taken.</summary>
    public void Add(string name, ShapePart[] parts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException($"shape \"{name}\" has no parts", nameof(parts));
        if (!_shapes.TryAdd(name, parts)) throw new ArgumentException($"a shape named \"{name}\" is already in the library", nameof(name));
        _names.Add(name);
    }

    public bool Contains(string name) => _shapes.ContainsKey(name);

    /// <summary>The parts of a shape; an unknown name is drawn as a box.</summary>
    public ShapePart[] For(string name) => _shapes.TryGetValue(name, out var p) ? p : _shapes[ShapeKind.Box];
}
