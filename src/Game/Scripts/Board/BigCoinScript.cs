using CoinPusher.Engine;

namespace CoinPusher.Game;

/// <summary>The big token: explodes at its first contact and scatters the bodies around it, then is an ordinary piece.</summary>
public sealed class BigCoinScript : Component
{
    private float radius;
    private float power;
    private bool mustExplose = true;
    private GameManagerScript? gameManagerScript;

    protected override void OnCreate()
    {
        gameManagerScript = this.NeedComponent<GameManagerScript>(this.FindGameController());
        power = gameManagerScript.bigCoinPower;
        radius = gameManagerScript.bigCoinRadius;
        Scene.Physics.Gravity = CoinStandardScript.BoardGravity;
    }

    protected override void OnContact(Contact contact)
    {
        if (!mustExplose) return;
        Explosion();
        mustExplose = false;
    }

    private void Explosion()
    {
        var centre = Owner.Position;
        var found = new List<Collider>();
        Scene.Physics.OverlapSphere(centre, radius, found);
        foreach (var c in found)
        {
            // Only bodies of their own: a collider without a rigid body on its object stays put.
            var body = c.Owner.GetComponent<RigidBody>();
            body?.AddExplosionForce(power, centre, radius);
        }
    }
}
