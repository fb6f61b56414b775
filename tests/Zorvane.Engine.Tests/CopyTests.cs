/*
 * Copies templates and live objects with World.Instantiate and compares each copy with its source.
 * BuildTemplate makes a root and a child whose Rich component holds plain values, references into
 * the tree and out of it, collections, nested data and wired calls, and the first test checks them
 * after one copy. The other tests cover active flags, a copy taken from an object that has already
 * run, and placement under a parent. Life writes its callbacks to the shared Journal, so the test
 * that compares journal text clears it once its source is set up.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>Copying templates and live objects: fields copied, inside references re-aimed, collections not shared.</summary>
public class CopyTests
{
    /// <summary>
    /// An asset is shared, not copied: source and copy must hold the same Config instance.
    /// </summary>
    private sealed class Config : Asset
    {
        public int Value;
    }

    /// <summary>
    /// Plain data, neither a component nor an asset, so the copy must get its own instance, with
    /// its own Numbers list and with Point re-aimed at the copied child.
    /// </summary>
    [Serializable]
    private sealed class Nested
    {
        public int Count;
        public Transform? Point;
        public List<int> Numbers = new();
    }

    /// <summary>
    /// Both callbacks add to Hits by different amounts, so one total shows which of them ran:
    /// OnChanged adds its argument and Poke adds 100.
    /// </summary>
    private sealed class Rich : Component
    {
        public int Number;
        public string Text = "";
        public Vector3 Offset;
        public Config? Shared;
        public SceneObject? ChildObject;
        public Transform? ChildTransform;
        public Helper? ChildComponent;
        public Rich? Self;
        public Component? Outside;
        public SceneObject? OutsideObject;
        public List<int> Numbers = new();
        public int[] Array = { 1, 2 };
        public List<Helper> Helpers = new();
        /// <summary>
        /// The type name is qualified because the Array field above hides System.Array inside this
        /// class.
        /// </summary>
        public Transform[] Points = System.Array.Empty<Transform>();
        public Nested Data = new();
        public SceneEvent<int> Changed = new();
        public Action? Callback;
        public object? Anything;
        public int Hits;
        /// <summary>
        /// An ordinary public field, so its value is copied too: a copy of a component that has
        /// started once begins at 1, not 0.
        /// </summary>
        public int StartCount;

        public void OnChanged(int v) => Hits += v;

        public void Poke() => Hits += 100;

        protected internal override void OnStart() => StartCount++;
    }

    private sealed class Helper : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// Builds the source without a world of its own, while the outside object lives in a separate
    /// world. A reference that stays the same after copying can therefore only point out of the
    /// tree, and one that changes can only point into it.
    /// </summary>
    private static (SceneObject Template, Rich Rich, Helper Helper, SceneObject Outside, Config Config) BuildTemplate()
    {
        var outsideWorld = new World();
        SceneObject outside = outsideWorld.CreateObject("outside");
        var outsideComponent = outside.AddComponent<Helper>();
        var config = new Config { Value = 3 };

        var root = new SceneObject("root") { Tag = "Crate", Layer = 4 };
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var helper = child.AddComponent<Helper>();
        var rich = root.AddComponent<Rich>();
        rich.Number = 42;
        rich.Text = "hello";
        rich.Offset = new Vector3(1, 0, 0);
        rich.Shared = config;
        rich.ChildObject = child;
        rich.ChildTransform = child.Transform;
        rich.ChildComponent = helper;
        rich.Self = rich;
        rich.Outside = outsideComponent;
        rich.OutsideObject = outside;
        rich.Numbers.Add(5);
        rich.Helpers.Add(helper);
        // One inside and one outside reference in the same array, so re-aiming has to be decided
        // element by element.
        rich.Points = new[] { child.Transform, outside.Transform };
        rich.Data = new Nested { Count = 2, Point = child.Transform, Numbers = { 9 } };
        // Two targets on one event, the component itself and another component on the child, so
        // wiring must be re-aimed in both directions within the tree.
        rich.Changed.Wire(rich.OnChanged);
        rich.Changed.Wire(helper.Hit);
        rich.Callback = rich.Poke;
        rich.Anything = helper;
        return (root, rich, helper, outside, config);
    }

    [Fact]
    public void A_copy_has_every_field_with_inside_references_re_aimed_and_outside_ones_kept()
    {
        var (template, src, srcHelper, outside, config) = BuildTemplate();
        var world = new World();
        SceneObject copy = world.Instantiate(template);
        var rich = copy.GetComponent<Rich>()!;
        SceneObject child = copy.Transform.GetChild(0).SceneObject;
        var helper = child.GetComponent<Helper>()!;

        Assert.Equal(("root", "Crate", 4), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal((42, "hello", new Vector3(1, 0, 0)), (rich.Number, rich.Text, rich.Offset));
        Assert.Same(config, rich.Shared);
        Assert.Same(child, rich.ChildObject);
        Assert.Same(child.Transform, rich.ChildTransform);
        Assert.Same(helper, rich.ChildComponent);
        Assert.Same(rich, rich.Self);
        Assert.Same(src.Outside, rich.Outside);
        Assert.Same(outside, rich.OutsideObject);
        Assert.Same(helper, Assert.Single(rich.Helpers));
        Assert.Equal(new[] { child.Transform, outside.Transform }, rich.Points);
        Assert.Same(helper, rich.Anything);
        Assert.Same(child.Transform, rich.Data.Point);
        Assert.Equal(2, rich.Data.Count);
        Assert.NotSame(srcHelper, helper);
        // Identity is not a copied field: the copy has an InstanceId of its own.
        Assert.NotEqual(src.InstanceId, rich.InstanceId);

        // Collections and nested data are the copy's own.
        Assert.NotSame(src.Numbers, rich.Numbers);
        Assert.NotSame(src.Array, rich.Array);
        Assert.NotSame(src.Helpers, rich.Helpers);
        Assert.NotSame(src.Data, rich.Data);
        Assert.NotSame(src.Data.Numbers, rich.Data.Numbers);
        // Changes the copy's collections and then reads the source's, which must still hold 5, {1,
        // 2} and 9. Separate instances alone would not show that the contents are separate.
        rich.Numbers.Add(6);
        rich.Array[0] = 99;
        rich.Data.Numbers.Add(10);
        Assert.Equal(new[] { 5 }, src.Numbers);
        Assert.Equal(new[] { 1, 2 }, src.Array);
        Assert.Equal(new[] { 9 }, src.Data.Numbers);

        // Wired calls and delegates reach the copy, not the template.
        rich.Changed.Raise(2);
        rich.Callback!();
        // The copy's 102 is 2 from OnChanged plus 100 from Poke, and its helper was hit once by
        // the same Raise. A call still bound to the template would show up as a nonzero count on
        // the next line.
        Assert.Equal((102, 1), (rich.Hits, helper.Hits));
        Assert.Equal((0, 0), (src.Hits, srcHelper.Hits));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Copies_are_active_or_inactive_as_the_source_was(bool rootActive, bool childActive)
    {
        var world = new World();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        child.AddComponent(new Life { Label = "c" });
        child.SetActive(childActive);
        root.SetActive(rootActive);
        // Drops what the source's own component wrote during setup, so that the text compared
        // below comes from the copy alone.
        Journal.Clear();
        SceneObject copy = world.Instantiate(root);
        SceneObject copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal((rootActive, childActive), (copy.ActiveSelf, copyChild.ActiveSelf));
        // Each object keeps its own flag, but the child counts as active in the hierarchy only
        // when the root is active as well. Create and enable are therefore expected in just the
        // first case.
        Assert.Equal(rootActive && childActive, copyChild.ActiveInHierarchy);
        Assert.Equal(rootActive && childActive ? "c.create c.enable" : "", Journal.Text);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_current_fields_and_the_copy_lives_its_own_life()
    {
        var world = new World();
        var src = world.CreateObject("src");
        var rich = src.AddComponent<Rich>();
        // Lets the source start before it is copied, so its StartCount is 1 at the moment of
        // copying.
        world.StepFrames(1);
        rich.Number = 7;
        rich.IsEnabled = false;
        rich.Changed.Wire(rich.OnChanged);
        rich.Changed.AddListener(_ => Journal.Note("code listener"));
        // Passing a component returns the matching component of the copy.
        var copy = world.Instantiate(rich);
        Assert.Equal(7, copy.Number);
        Assert.False(copy.IsEnabled);
        Assert.NotSame(rich, copy);
        copy.IsEnabled = true;
        world.StepFrames(1);
        Assert.Equal((1, 2), (rich.StartCount, copy.StartCount)); // the count was copied (1), then its own first run
        copy.Changed.Raise(1);
        // Wiring is copied and re-aimed; listeners added by code belong to the source's code and are not.
        Assert.Equal((0, 1), (rich.Hits, copy.Hits));
        Assert.DoesNotContain("code listener", Journal.Entries);
    }

    [Fact]
    public void Instantiate_places_the_copy_under_a_parent_keeping_local_or_world_placement()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        // Puts the parent away from the origin so local and world placement give different
        // answers: the template's x of 1 becomes 10 + 1 = 11 when kept local and stays 1 when kept
        // in world space. An explicit position is a world position even with a parent given.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new SceneObject("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        SceneObject local = world.Instantiate(template, parent.Transform);
        SceneObject kept = world.Instantiate(template, parent.Transform, keepWorld: true);
        SceneObject placed = world.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.All(new[] { local, kept, placed }, o => Assert.Same(parent.Transform, o.Transform.Parent));
        Assert.Equal(0, template.Transform.ChildCount);
    }
}
