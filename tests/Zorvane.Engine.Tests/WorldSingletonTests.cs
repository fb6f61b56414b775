/*
 * Checks WorldSingleton through Solo, a test component that claims one static slot object while it
 * is being created and releases it when destroyed. Adding a Solo runs its creation at once, so its
 * fields must be set before AddComponent. The tests then compare the slot's Instance with which
 * components still exist, and read the shared Journal to see which claims held. The slot object is
 * shared by the tests, but what it reads depends on the current world, so each test starts by
 * making a new one.
 */
namespace Zorvane.Engine.Tests;

/// <summary>One-per-world components: claiming the slot, what a duplicate removes, loads, destruction, worlds apart.</summary>
public class WorldSingletonTests
{
    private static readonly WorldSingleton<Solo> s_solo = new();

    /// <summary>Claims the slot as its fields say; journals whether the claim held.</summary>
    private sealed class Solo : Life
    {
        public DuplicateRemoval Removal;
        public bool Keep;
        public bool DieAfterClaim;

        protected internal override void OnCreate()
        {
            base.OnCreate();
            // A refused claim ends creation here, so a duplicate never writes its ".claimed"
            // entry; the tests rely on that absence.
            if (!s_solo.Claim(this, Removal, Keep)) return;
            Journal.Note(Who + ".claimed");
            if (DieAfterClaim) World!.Destroy(this); // gone during its own creation: no destroy callback, no release
        }

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            s_solo.Release(this);
        }
    }

    [Theory]
    [InlineData(DuplicateRemoval.WholeObject, false)]
    [InlineData(DuplicateRemoval.ComponentOnly, true)]
    public void A_duplicate_removes_what_its_rule_says_and_the_holder_keeps_the_slot(DuplicateRemoval removal, bool objectStays)
    {
        var world = new World();
        var firstObject = world.CreateObject("first");
        var first = new Solo { Label = "s1", Removal = removal };
        firstObject.AddComponent(first);
        var secondObject = world.CreateObject("second");
        // The neighbour shares the duplicate's object and shows how far the removal went: it
        // survives ComponentOnly and goes with the object under WholeObject.
        var neighbour = new Life { Label = "neighbour" };
        secondObject.AddComponent(neighbour);
        var second = new Solo { Label = "s2", Removal = removal };
        secondObject.AddComponent(second);
        world.StepFrames(1);

        Assert.Same(first, s_solo.Instance);
        Assert.False(second.Exists);
        Assert.Equal(objectStays, secondObject.Exists);
        Assert.Equal(objectStays, neighbour.Exists);
        Assert.Contains("s1.claimed", Journal.Entries);
        Assert.DoesNotContain("s2.claimed", Journal.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_holder_survives_a_scene_reload_only_when_kept(bool keep)
    {
        var world = new World();
        // The holder starts under a parent so that the move to the root can be seen; a holder
        // created at the root would pass the next check either way.
        var holder = world.CreateObject("holder", world.CreateObject("parent").Transform);
        var solo = new Solo { Label = "s", Keep = keep };
        holder.AddComponent(solo);
        Assert.Equal(keep, holder.Transform.Parent is null); // keeping moves it to the root first
        world.LoadScene();
        world.StepFrames(1);
        Assert.Equal(keep, solo.Exists);
        Assert.Equal(keep ? solo : null, s_solo.Instance);
    }

    [Fact]
    public void A_gone_holder_reads_as_none_even_unreleased_and_a_later_copy_takes_the_slot()
    {
        var world = new World();
        var first = new Solo { Label = "s1" };
        world.CreateObject("first").AddComponent(first);
        world.Destroy(first);
        // No frame has run since Destroy, so the slot must read as empty at once.
        Assert.Null(s_solo.Instance);

        var unreleased = new Solo { Label = "s2", DieAfterClaim = true };
        world.CreateObject("second").AddComponent(unreleased);
        Assert.False(unreleased.Exists);
        Assert.Null(s_solo.Instance);

        var third = new Solo { Label = "s3" };
        world.CreateObject("third").AddComponent(third);
        world.StepFrames(1);
        Assert.Same(third, s_solo.Instance);
        Assert.Equal(new[] { "s1.claimed", "s2.claimed", "s3.claimed" }, Journal.Entries.Where(e => e.EndsWith(".claimed")));
        // With no destroy callback Release never ran for s2, so the null Instance above came from
        // the holder being gone, not from a release.
        Assert.DoesNotContain("s2.destroy", Journal.Entries);

        // The third Solo still holds the slot in the old world; only the change of current world
        // makes it read null.
        new World(); // a new world starts empty
        Assert.Null(s_solo.Instance);
    }
}
