namespace CoinPusher.Engine;

/// <summary>Plays short procedural animations on named triggers. An unknown trigger is ignored.</summary>
public sealed class Animator : Component
{
    private List<string> _fired = new();

    /// <summary>Triggers fired so far, in order (tests and reports read it).</summary>
    public IReadOnlyList<string> FiredTriggers => _fired;

    public void SetTrigger(string name)
    {
        _fired.Add(name);
    }

    internal override void OnCloned(Component source)
    {
        // Each copy has its own history.
        _fired = new List<string>();
    }
}
