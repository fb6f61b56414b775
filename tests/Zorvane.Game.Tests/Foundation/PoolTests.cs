/*
 * Checks how the object pooler hands out, caps, loads, destroys and regathers copies. MakePool
 * configures a pool while its object is inactive, then activates it and steps one frame, so the
 * pool starts with its kinds already listed. A copy counts as in use only while it is active,
 * which is why the tests call SetActive(true) after a request to force the next one onto another
 * copy.
 */
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Foundation;

public class PoolTests
{
    private static (World, QXB_ObjectPooler) MakePool(Action<QXB_ObjectPooler> setup)
    {
        var world = new World();
        var obj = world.CreateObject("pool");
        obj.SetActive(false);
        var pool = obj.AddComponent<QXB_ObjectPooler>();
        setup(pool);
        obj.SetActive(true);
        world.Step(0.016f);
        return (world, pool);
    }

    /// <summary>
    /// The template's name is the key that requests use. A max of 0 sets no cap, as the Bullet test
    /// shows by growing from one copy to two.
    /// </summary>
    private static ObjectPoolItem Item(string name, int amount = 1, bool expand = true, int max = 0) =>
        new() { objectToPool = new SceneObject(name), amountToPool = amount, PoolExpand = expand, maxPoolAmount = max };

    /// <summary>
    /// A request returns an inactive copy and does not reserve it; only activation does. Expanded
    /// copies keep the template's exact name and sit under the pool.
    /// </summary>
    [Fact]
    public void Requests_reuse_free_copies_and_expand_when_all_are_in_use()
    {
        var (_, pool) = MakePool(p => { p.itemsToPool.Add(Item("Bullet")); p.PoolInStart = true; });
        Assert.Single(pool.pooledObjects);
        Assert.True(pool.PoolingCompleted);

        SceneObject first = pool.GetPooledObject("Bullet")!;
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.GetPooledObject("Bullet")); // not activated: handed out again
        first.SetActive(true);
        SceneObject second = pool.GetPooledObject("Bullet")!;
        Assert.NotSame(first, second);
        Assert.Equal("Bullet", second.Name);
        Assert.Same(pool.Transform, second.Transform.Parent);
        first.SetActive(false);
        Assert.Same(first, pool.GetPooledObject("Bullet"));
        Assert.Null(pool.GetPooledObject("Unknown"));
    }

    /// <summary>
    /// "Fx" starts with no copies and grows by one per request up to 3. "Fixed" may not expand
    /// beyond its single copy. When refused, the callback is not invoked at all, not even with
    /// null.
    /// </summary>
    [Fact]
    public void Caps_and_closed_kinds_hand_out_nothing_more()
    {
        var (world, pool) = MakePool(p =>
        {
            p.itemsToPool.Add(Item("Fx", amount: 0, max: 3));
            p.itemsToPool.Add(Item("Fixed", amount: 1, expand: false));
            p.PoolInStart = true;
        });
        for (int i = 0; i < 3; i++) pool.GetPooledObject("Fx")!.SetActive(true);
        int calls = 0;
        pool.GetPooledObject("Fx", _ => calls++);
        Assert.Equal(0, calls);
        Assert.True(world.Log.Contains(LogLevel.Info, "Max pool limit reached for Fx"));

        pool.GetPooledObject("Fixed")!.SetActive(true);
        pool.GetPooledObject("Fixed", _ => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Key_loaded_kinds_arrive_later_and_count_toward_the_cap_while_in_flight()
    {
        var world = new World();
        world.Assets.Register("Egg", new SceneObject("Egg"));
        var obj = world.CreateObject("pool");
        obj.SetActive(false);
        var pool = obj.AddComponent<QXB_ObjectPooler>();
        pool.AddressableLoad = true;
        pool.itemsToPool.Add(new ObjectPoolItem { ItemName = "Egg", maxPoolAmount = 2, amountToPool = 0 });
        obj.SetActive(true);

        var got = new List<SceneObject>();
        // The request returns null but still starts a load, which takes one of the two places
        // under the cap.
        Assert.Null(pool.GetPooledObject("Egg")); // preload not finished: arrives later
        pool.GetPooledObject("Egg", got.Add);
        pool.GetPooledObject("Egg", got.Add); // two in flight already: at the cap
        world.Step(0.016f);
        world.Step(0.016f);
        // Only the second request delivers: the first passed no callback, and the third was
        // refused at the cap. Both loaded copies still join the pool, inactive.
        Assert.Single(got);
        Assert.Equal(2, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));

        pool.DestroyObject(pool.pooledObjects[0]);
        Assert.Single(pool.pooledObjects);
    }

    /// <summary>
    /// An object the pool does not own is left alone. A second pool takes its whole object down
    /// with it, unlike a second event manager, which removes only its component.
    /// </summary>
    [Fact]
    public void Destroy_object_destroys_only_owned_copies_and_a_second_pool_removes_itself()
    {
        var (world, pool) = MakePool(p => { p.itemsToPool.Add(Item("Decal")); p.PoolInStart = true; });
        SceneObject copy = pool.pooledObjects[0];
        var stranger = world.CreateObject("stranger");
        pool.DestroyObject(stranger);
        Assert.True(stranger.Exists);
        pool.DestroyObject(copy);
        Assert.False(copy.Exists);

        var other = world.CreateObject("other");
        other.AddComponent<QXB_ObjectPooler>();
        Assert.False(other.Exists);
        Assert.Same(pool, QXB_ObjectPooler.Instance);
    }

    [Fact]
    public void Gathering_returns_handed_out_copies_under_the_pool()
    {
        var (world, pool) = MakePool(p => { p.itemsToPool.Add(Item("Enemy", amount: 2)); p.PoolInStart = true; });
        var room = world.CreateObject("room");
        SceneObject e = pool.GetPooledObject("Enemy")!;
        e.Transform.SetParent(room.Transform);
        e.SetActive(true);
        // Destroying the room takes the copy parented under it along, so after gathering only the
        // other of the two copies remains listed, under the pool.
        room.Destroy();
        pool.GetParentObjectChildOnMe();
        Assert.Single(pool.pooledObjects);
        Assert.All(pool.pooledObjects, o => Assert.Same(pool.Transform, o.Transform.Parent));
    }
}
