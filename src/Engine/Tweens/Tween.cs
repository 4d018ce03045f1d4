using System.Numerics;

namespace CoinPusher.Engine;

/// <summary>A move of one scene object to a world position over a duration of game time.</summary>
public sealed class Tween
{
    internal Tween(SceneObject target, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
    }

    public SceneObject Target { get; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsActive { get; internal set; } = true;
    internal bool InList;

    /// <summary>Runs once when the move arrives (not when it is replaced or stopped).</summary>
    public event Action<Tween>? Completed;

    /// <summary>Stops the move where it is.</summary>
    public void Kill() => IsActive = false;

    internal void Restart(Vector3 from, Vector3 to, float duration, Ease ease)
    {
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Elapsed = 0;
        IsActive = true;
        Completed = null;
    }

    /// <summary>Advances the move; returns false once it is over.</summary>
    internal bool Advance(float dt, GameLog log)
    {
        if (!IsActive || Target.IsRemoved) { IsActive = false; return false; }
        Elapsed += dt;
        var u = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Target.Position = Vector3.Lerp(From, To, Shape(Ease, u));
        if (u < 1f) return true;
        IsActive = false;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Error($"tween completion of {Target} failed: {e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    public static float Shape(Ease ease, float u) => ease switch
    {
        Ease.OutQuad => 1f - (1f - u) * (1f - u),
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * u),
        _ => u,
    };
}
