/*
 * Covers the order of component hooks when a contact reaches an object before its first frame, and
 * the error text when a start hook has failed. Both tests call DispatchContact directly, which has
 * to run pending start hooks before the contact hooks. One reads the order from a shared list, the
 * other from the scene's log.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class EarlyContactTests
{
    /// <summary>Makes an object in its frame hook and touches it at once, as a shot that lands where a target appears.</summary>
    private sealed class Maker : Component
    {
        /// <summary>
        /// Both Journal components write to this one list, so it shows the order across them.
        /// </summary>
        public List<string> log = new();
        public SceneObject? made;
        protected internal override void OnFrame()
        {
            // Later frames must not make another object, or the list would grow.
            if (made != null) return;
            made = Scene.Add(TestScene.Obj("New", new Journal { log = log, id = "new" }, new Journal { log = log, id = "twin" }));
            Scene.DispatchContact(made, null, Owner, null, default, default, 1f);
        }
    }

    [Fact]
    public void A_contact_in_the_frame_an_object_is_made_runs_its_start_hooks_first_and_only_once()
    {
        var scene = TestScene.New();
        var maker = new Maker();
        scene.Add(TestScene.Obj("Maker", maker));
        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);
        // Two frames give only one frame entry for each component, and the start hooks are not
        // repeated after the early contact.
        Assert.Equal(["new.create", "twin.create", "new.start", "twin.start", "new.contact:Maker", "twin.contact:Maker", "new.frame", "twin.frame"], maker.log);
    }

    /// <summary>A start hook that stops before its field is set, as a target's did on a map already filled.</summary>
    private sealed class HalfStart : Component
    {
        public SceneObject? player;
        protected internal override void OnStart()
        {
            // Adding a key that is already present throws, so the next line is not reached and
            // player stays null.
            new Dictionary<int, string> { [0] = "A" }.Add(0, "A");
            player = Owner;
        }
        protected internal override void OnContact(Contact contact) => _ = player ?? throw new InvalidOperationException("'player' is not set");
        protected internal override void OnFrame() => _ = player ?? throw new InvalidOperationException("'player' is not set");
    }

    [Fact]
    public void A_hook_that_fails_after_a_failed_start_names_the_start_hooks_failure()
    {
        var scene = TestScene.New();
        var half = scene.Add(TestScene.Obj("Half", new HalfStart()));
        var other = scene.Add(TestScene.Obj("Other"));
        // No frame has run yet, so this call triggers the start hook. Its failure does not stop
        // the contact hook, and the later frame does not try the start again.
        scene.DispatchContact(half, null, other, null, default, default, 1f);
        scene.Frame(1 / 60f);
        var errors = scene.Log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        // This wording comes from the runtime's Dictionary, not from the engine.
        const string first = "ArgumentException: An item with the same key has already been added. Key: 0";
        Assert.Equal(
        [
            $"[error] start hook of HalfStart on 'Half' failed: {first}",
            $"[error] contact hook of HalfStart on 'Half' failed: InvalidOperationException: 'player' is not set (its start hook had failed: {first})",
            $"[error] frame hook of HalfStart on 'Half' failed: InvalidOperationException: 'player' is not set (its start hook had failed: {first})",
        ], errors);
    }
}
