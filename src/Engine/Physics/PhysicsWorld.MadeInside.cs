using System.Numerics;

namespace CoinPusher.Engine;

// Bodies made inside others: parted gently, as grown ones are.
public sealed partial class PhysicsWorld
{
    /// <summary>Dynamic bodies made since the last step; after their first step they are looked at once.</summary>
    private readonly List<PhysicsBody> _madeSinceStep = new();

    private void NoteMade(PhysicsBody body) => _madeSinceStep.Add(body);

    /// <summary>
    /// A body made inside another (coins poured onto a spot where coins lie, a piece made where one
    /// already is) starts deep in it, and the solver parts the two at up to 15 units a second: coins made
    /// over the front of a full board flew across the side gaps and over the gutters. One found sunk
    /// into something deeper than <see cref="PhysicsSettings.MadeInsideDepth"/> after its first step is
    /// held exactly as a grown body is (let go after the hold's first part while still pushed hard, the
    /// patch burst again as the last overlaps parted); a body made in the clear (a falling coin, a shot)
    /// is not touched.
    /// </summary>
    private void SettleMadeInside()
    {
        if (_madeSinceStep.Count == 0) return;
        foreach (var b in _madeSinceStep)
        {
            if (b.Owner.IsRemoved || b.J.Tag != b || !b.IsDynamic || b.Settling || b.J.Contacts.Count == 0) continue;
            if (DeepestContact(b) <= PhysicsSettings.MadeInsideDepth) continue;
            HoldFromNow(b);
        }
        _madeSinceStep.Clear();
    }

    /// <summary>How deep the body's deepest contact point lies in the other body, as the contacts were last found.</summary>
    private static float DeepestContact(PhysicsBody b)
    {
        var deepest = 0f;
        foreach (var a in b.J.Contacts)
        {
            ref var d = ref a.Handle.Data;
            var p1 = (Vector3)a.Body1.Position;
            var p2 = (Vector3)a.Body2.Position;
            for (var i = 0; i < 4; i++)
            {
                if ((d.UsageMask & (1u << i)) == 0) continue;
                ref var c = ref i == 0 ? ref d.Contact0 : ref i == 1 ? ref d.Contact1 : ref i == 2 ? ref d.Contact2 : ref d.Contact3;
                var depth = Vector3.Dot(p1 + (Vector3)c.RelativePosition1 - p2 - (Vector3)c.RelativePosition2, c.Normal);
                if (depth > deepest) deepest = depth;
            }
        }
        return deepest;
    }
}
