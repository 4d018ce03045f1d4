using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// A perspective camera on a scene object, looking along the object's forward (+z). The main
/// camera draws the scene and turns screen points into rays.
/// </summary>
public sealed class CameraComponent : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 45f;
    public float nearPlane = 0.1f;
    public float farPlane = 500f;
    /// <summary>This camera becomes the scene's main camera.</summary>
    public bool isMain = true;
    /// <summary>Background colour (r, g, b, a in 0..1).</summary>
    public Vector4 background = new(0.08f, 0.02f, 0.03f, 1f);

    internal override void OnEnterScene(Scene scene)
    {
        // The presentation systems join with the camera, at load time, not in the middle of a frame.
        EngineSystems.Ensure(scene);
        if (isMain || scene.MainCamera == null) scene.MainCamera = this;
    }

    internal override void OnLeaveScene(Scene scene)
    {
        if (scene.MainCamera == this) scene.MainCamera = null;
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Owner.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Owner.Forward, Owner.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearPlane, farPlane);

    /// <summary>The ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var aspect = screenSize.X / Math.Max(1f, screenSize.Y);
        var ndcX = 2f * screenPoint.X / Math.Max(1f, screenSize.X) - 1f;
        var ndcY = 1f - 2f * screenPoint.Y / Math.Max(1f, screenSize.Y);
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var fwd = Owner.Forward;
        var up = Owner.Up;
        var right = Vector3.Cross(fwd, up); // right-handed, as the view matrix
        var dir = Vector3.Normalize(fwd + right * (ndcX * tanHalf * aspect) + up * (ndcY * tanHalf));
        return new Ray(Owner.Position, dir);
    }

    /// <summary>The screen point (pixels) of a world position; Z of the result is the depth along the view, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var d = world - Owner.Position;
        var fwd = Owner.Forward;
        var up = Owner.Up;
        var local = new Vector3(Vector3.Dot(d, Vector3.Cross(fwd, up)), Vector3.Dot(d, up), Vector3.Dot(d, fwd));
        var aspect = screenSize.X / Math.Max(1f, screenSize.Y);
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }
}
