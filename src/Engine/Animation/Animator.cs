using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>
/// Plays short procedural animations on named triggers: "JumpTrigger" punches the scale,
/// "HitTrigger" flashes and shakes, "deadTrigger" spins and sinks (and stays down). An unknown
/// trigger is ignored. The animation only changes how the object is drawn (a pose on top of its
/// own), never its pose, so physics and the game see the object where it is.
/// </summary>
public sealed class Animator : Component
{
    public const string Jump = "JumpTrigger";
    public const string Hit = "HitTrigger";
    public const string Dead = "deadTrigger";

    public AnimatorTime time = AnimatorTime.Auto;
    public float jumpScale = 1.35f;
    public float jumpDuration = 0.35f;
    public float hitDuration = 0.35f;
    /// <summary>Shake distance in the object's local units.</summary>
    public float shakeDistance = 0.15f;
    public float deadDuration = 1.2f;
    public float spinTurns = 2f;
    /// <summary>How far the object sinks on "deadTrigger", in its parent's units.</summary>
    public float sinkDepth = 1.5f;
    /// <summary>The scale at the end of "deadTrigger".</summary>
    public float deadScale = 0.5f;
    /// <summary>Screen reference pixels per unit of shake and sink on user-interface elements.</summary>
    public float uiUnitPixels = 40f;

    private List<string> _fired = new();
    private float _jumpT = -1f, _hitT = -1f, _deadT = -1f;

    /// <summary>Triggers set so far, in order, known or not (tests and reports read it).</summary>
    public IReadOnlyList<string> FiredTriggers => _fired;

    /// <summary>The name of the animation playing last started, or null at rest.</summary>
    public string? Current { get; private set; }

    public bool IsPlaying => _jumpT >= 0 || _hitT >= 0 || (_deadT >= 0 && _deadT < deadDuration);
    public bool IsDead => _deadT >= 0;

    // The drawn pose on top of the object's own.
    public Vector3 PoseScale { get; private set; } = Vector3.One;
    public Vector3 PoseOffset { get; private set; }
    public Quaternion PoseRotation { get; private set; } = Quaternion.Identity;
    /// <summary>0..1: how far the drawn colour goes towards white.</summary>
    public float Flash { get; private set; }
    public float UiUnitPixels => uiUnitPixels;

    /// <summary>Sets a trigger. Known names start their animation from the beginning; others are ignored.</summary>
    public void SetTrigger(string name)
    {
        _fired.Add(name);
        switch (name)
        {
            case Jump: _jumpT = 0; break;
            case Hit: _hitT = 0; break;
            case Dead: _deadT = 0; break;
            default: return;
        }
        Current = name;
        if (HasOwner && Owner.Scene is { } scene) (scene.GetSystem<AnimationSystem>() ?? EngineSystems.Ensure(scene).Animation).Wake(this);
        Evaluate();
    }

    /// <summary>Back to rest: every animation stops (a dead object stands up again).</summary>
    public void ResetPose()
    {
        _jumpT = _hitT = _deadT = -1f;
        Current = null;
        Evaluate();
    }

    internal bool UsesRealTime => time == AnimatorTime.Real || (time == AnimatorTime.Auto && HasOwner && Owner.GetComponent<UiElement>() != null);

    /// <summary>Advances the animations; returns whether anything still moves.</summary>
    internal bool Advance(float dt)
    {
        if (dt > 0)
        {
            if (_jumpT >= 0) { _jumpT += dt; if (_jumpT >= jumpDuration) _jumpT = -1f; }
            if (_hitT >= 0) { _hitT += dt; if (_hitT >= hitDuration) _hitT = -1f; }
            if (_deadT >= 0 && _deadT < deadDuration) _deadT = MathF.Min(_deadT + dt, deadDuration);
        }
        if (!IsPlaying && !IsDead) Current = null;
        Evaluate();
        return IsPlaying;
    }

    private void Evaluate()
    {
        var scale = 1f;
        var offset = Vector3.Zero;
        var rot = Quaternion.Identity;
        var flash = 0f;

        if (_jumpT >= 0 && jumpDuration > 0)
        {
            var u = _jumpT / jumpDuration;
            // A quick rise and a damped settle.
            scale *= 1f + (jumpScale - 1f) * MathF.Sin(MathF.PI * u) * (1f - 0.3f * u);
        }
        if (_hitT >= 0 && hitDuration > 0)
        {
            var u = _hitT / hitDuration;
            var fall = (1f - u) * (1f - u);
            flash = MathF.Max(flash, fall);
            offset += new Vector3(MathF.Sin(_hitT * 60f), MathF.Cos(_hitT * 47f) * 0.5f, 0f) * (shakeDistance * (1f - u));
        }
        if (_deadT >= 0)
        {
            var u = deadDuration > 0 ? Math.Clamp(_deadT / deadDuration, 0f, 1f) : 1f;
            var e = 1f - (1f - u) * (1f - u);
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinTurns * MathF.Tau * e);
            offset += new Vector3(0f, -sinkDepth * u * u, 0f);
            scale *= 1f + (deadScale - 1f) * e;
            flash = MathF.Max(flash, 0.6f * (1f - u) * (1f - u));
        }
        PoseScale = new Vector3(scale);
        PoseOffset = offset;
        PoseRotation = rot;
        Flash = flash;
    }

    /// <summary>The drawn scale and spin as a matrix applied before the object's own local matrix (the offset goes after it).</summary>
    public Matrix4x4 PoseMatrix => Matrix4x4.CreateScale(PoseScale) * Matrix4x4.CreateFromQuaternion(PoseRotation);

    protected internal override void OnCloned(Component source)
    {
        // Each copy has its own history and pose.
        _fired = new List<string>();
        _jumpT = _hitT = _deadT = -1f;
        Current = null;
        PoseScale = Vector3.One;
        PoseOffset = Vector3.Zero;
        PoseRotation = Quaternion.Identity;
        Flash = 0f;
    }

    internal override void OnEnterScene(Scene scene)
    {
        if (IsPlaying) EngineSystems.Ensure(scene).Animation.Wake(this);
    }
}
