using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class EarlyContactTests
{
    /// <summary>Makes an object in its frame hook and touches it at once, as a shot that lands where a target appears.</summary>
    private sealed class Maker : Component
    {
        public List<string> log = new();
        public SceneObject? made;
        protected internal override void OnFrame()
        {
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
        Assert.Equal(["new.create", "twin.create", "new.start", "twin.start", "new.contact:Maker", "twin.contact:Maker", "new.frame", "twin.frame"], maker.log);
    }
}
