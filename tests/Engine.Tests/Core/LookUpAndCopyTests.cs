/*
 * Checks how objects are found, placed, copied and moved within the scene tree. Look-ups by name
 * or tag go through the active objects of the scene and leave templates out, while FindChild and
 * GetComponentInParent follow the tree itself. Copy has to rebuild the inner links of an object,
 * so Holder carries one field for each kind of value a copy must treat in its own way.
 */
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class LookUpAndCopyTests
{
    /// <summary>
    /// References into the copied tree (child, journal) are redirected and outside is kept. The
    /// array and the private collections get copies of their own, while the public list stays the
    /// same instance in source and copy.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? child;
        public Journal? journal;
        public SceneObject? outside;
        public float value;
        public int[] numbers = [1, 2];
        private Dictionary<int, string> names = new() { [1] = "one" };
        private List<int> seen = [];
        public List<int> shared = [];
        public Dictionary<int, string> Names => names;
        public List<int> Seen => seen;
    }

    [Fact]
    public void Look_ups_follow_creation_order_and_see_only_active_objects()
    {
        var scene = TestScene.New();
        var objs = Enumerable.Range(0, 4).Select(i => scene.Add(new SceneObject("c" + i) { Tag = "Coin" })).ToList();
        objs[1].ActiveSelf = false;
        objs[0].Tag = "Other";
        objs[0].Tag = "Coin"; // re-tagging keeps the search order
        Assert.Equal(["c0", "c2", "c3"], scene.FindAllByTag("Coin").Select(o => o.Name));
        Assert.Same(objs[0], scene.FindByTag("Coin"));
        Assert.Null(scene.FindByName("c1"));
        Assert.Same(objs[2], scene.FindByName("c2"));
    }

    [Fact]
    public void Find_child_sees_inactive_children_and_component_in_parent_walks_up()
    {
        var scene = TestScene.New();
        var j = new Journal();
        var root = scene.Add(TestScene.Obj("Root", j));
        var mid = scene.Add(new SceneObject("Mid") { ActiveSelf = false }, root);
        var leaf = scene.Add(new SceneObject("Leaf"), mid);
        Assert.Same(mid, root.FindChild("Mid"));
        // FindChild looks at direct children only: Leaf is a grandchild of Root, so it isn't
        // found. The walk upwards passes through the inactive Mid without stopping.
        Assert.Null(root.FindChild("Leaf"));
        Assert.Same(j, leaf.GetComponentInParent<Journal>());
        Assert.Null(leaf.GetComponent<Journal>());
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        var scene = TestScene.New();
        var parent = scene.Add(new SceneObject("P") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), LocalScale = new Vector3(2) });
        var child = scene.Add(new SceneObject("C") { LocalPosition = new Vector3(1, 0, 0) }, parent);
        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn about Y makes it (0, 0, -2), and adding the parent's position gives (10, 0,
        // -2).
        AssertNear(new Vector3(10, 0, -2), child.Position);
        child.Position = new Vector3(10, 4, 0);
        // Setting the world position runs the same steps backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the turn about Y leaves it alone, and halving gives (0, 2, 0).
        AssertNear(new Vector3(0, 2, 0), child.LocalPosition);
        AssertNear(new Vector3(10, 4, 0), child.Position);
    }

    [Fact]
    public void Copies_inherit_tag_layer_children_components_and_fields_with_inner_references_redirected()
    {
        var scene = TestScene.New();
        var outside = scene.Add(new SceneObject("Outside"));
        var t = new SceneObject("Coin") { Tag = "CoinStandard", Layer = 5, LocalScale = new Vector3(2) };
        var face = new SceneObject("Face");
        t.AttachChildInternal(face);
        var j = new Journal { id = "x" };
        face.AddComponent(j);
        var h = new Holder { child = face, journal = j, outside = outside, value = 7 };
        t.AddComponent(h);
        scene.AddTemplate(t);

        var copy = scene.Copy(t, Vector3.Zero, Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(("CoinStandard", 5, new Vector3(2)), (copy.Tag, copy.Layer, copy.LocalScale));
        var copiedFace = copy.FindChild("Face")!;
        Assert.NotSame(face, copiedFace);
        Assert.Same(copiedFace, ch.child);
        Assert.Same(copiedFace.GetComponent<Journal>(), ch.journal);
        Assert.Same(outside, ch.outside);
        Assert.Equal(7, ch.value);
        Assert.Equal("x", ch.journal!.id);
        // Changing the copy's array and then looking at the source shows that the two don't share
        // it.
        ch.numbers[0] = 99;
        Assert.Equal(1, h.numbers[0]);
        // What a component fills as it runs is its own; a list the scene gave it stays shared.
        ch.Names.Add(2, "two");
        ch.Seen.Add(3);
        Assert.Equal([1], h.Names.Keys);
        Assert.Equal("one", ch.Names[1]);
        Assert.Empty(h.Seen);
        Assert.Same(h.shared, ch.shared);
        // The template has the same tag but isn't searched, so the copy is the one found.
        Assert.Same(copy, scene.FindByTag("CoinStandard"));
    }

    [Fact]
    public void Copy_under_a_parent_keeps_the_source_local_pose()
    {
        var scene = TestScene.New();
        var canvas = scene.Add(new SceneObject("Canvas") { LocalPosition = new Vector3(100, 0, 0) });
        var popup = scene.Add(new SceneObject("AddCoinText") { LocalPosition = new Vector3(5, 6, 0) }, canvas);
        // This overload takes a parent and no pose: the copy keeps the local (5, 6, 0), which the
        // canvas places at x = 105. The source is a live object here, not a template.
        var copy = scene.Copy(popup, canvas);
        Assert.Same(canvas, copy.Parent);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
        Assert.Equal(2, canvas.Children.Count);
    }

    [Fact]
    public void Reparenting_keeps_the_top_level_list_true()
    {
        var scene = TestScene.New();
        var a = scene.Add(new SceneObject("A"));
        var b = scene.Add(new SceneObject("B") { LocalPosition = new Vector3(1, 0, 0) });
        b.SetParent(a);
        Assert.Equal([a], scene.Roots);
        Assert.Same(b, scene.FindByPath("A/B"));
        b.SetParent(null);
        // An object that loses its parent goes to the end of the top-level list, and removing it
        // must take it out of that list too.
        Assert.Equal([a, b], scene.Roots);
        Assert.Equal(new Vector3(1, 0, 0), b.Position);
        scene.RemoveNow(b);
        Assert.Equal([a], scene.Roots);
    }

    /// <summary>
    /// The quarter turn leaves small rounding errors, so exact equality would fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
