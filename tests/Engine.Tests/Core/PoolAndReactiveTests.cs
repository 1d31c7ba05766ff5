/*
 * Covers the object pool and the R3 reactive types in the way engine code uses them. ItemPool
 * counts the instances it had to create, which tells a reused item from a new one. The reactive
 * tests record deliveries in a list and compare their order, since callers depend on handlers
 * running inside the assignment or OnNext call. AddTo links the two sides by ending a subscription
 * together with an engine object.
 */
using R3;

namespace Tumbletrail.Engine.Tests.Core;

public class PoolAndReactiveTests : EngineTest
{
    private sealed class Item : Behaviour { }

    private sealed class ItemPool : ObjectPool<Item>
    {
        public int Created;

        /// <summary>
        /// Rent gets here only when no returned item is waiting, so Created equals the number of
        /// rents the pool could not serve.
        /// </summary>
        protected override Item CreateInstance()
        {
            Created++;
            return new GameObject($"item{Created}").AddComponent<Item>();
        }
    }

    [Fact]
    public void Pool_reuses_the_earliest_returned_instance_and_activates_on_rent()
    {
        var pool = new ItemPool();
        Item a = pool.Rent(), b = pool.Rent(), c = pool.Rent();
        Assert.Equal(3, pool.Created);
        // Returning b before a separates the two possible orders: first in, first out hands back
        // b, while a stack would hand back a.
        pool.Return(b);
        pool.Return(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(2, pool.Count);

        Item first = pool.Rent();
        Assert.Same(b, first);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(a, pool.Rent());
        // Item c was never returned, so the pool is empty by now and has to create a fourth
        // instance.
        Assert.NotSame(c, pool.Rent());
        Assert.Equal(4, pool.Created);
    }

    [Fact]
    public void Returning_twice_is_ignored_with_a_warning()
    {
        var pool = new ItemPool();
        Item a = pool.Rent();
        pool.Return(a);
        pool.Return(a);
        // If the count rose to 2, two later rents would give the same item to two owners.
        Assert.Equal(1, pool.Count);
        Assert.True(Log.Contains("returned to its pool twice", LogLevel.Warning));
    }

    [Fact]
    public void Reactive_property_behaves_as_the_game_relies_on()
    {
        var state = new ReactiveProperty<int>(1);
        var seen = new List<string>();
        state.Subscribe(v => seen.Add($"first:{v}"));
        Assert.Equal(["first:1"], seen); // current value delivered during Subscribe

        state.Subscribe(v =>
        {
            seen.Add($"second:{v}");
            if (v == 2) state.Value = 3; // nested assignment from a handler
        });
        // Drops first:1 and second:1, which were delivered on subscribing.
        seen.Clear();
        state.Value = 1; // equal value: nobody hears it
        Assert.Empty(seen);

        state.Value = 2;
        // synchronous, in subscription order; the nested change is delivered at once, inside the outer one
        Assert.Equal(["first:2", "second:2", "first:3", "second:3"], seen);
        Assert.Equal(3, state.Value);
    }

    [Fact]
    public void Subject_notifies_synchronously_in_order()
    {
        var s = new Subject<int>();
        var seen = new List<int>();
        s.Subscribe(v => seen.Add(v));
        s.Subscribe(v => seen.Add(v * 10));
        s.OnNext(4);
        Assert.Equal([4, 40], seen);
    }

    [Fact]
    public void AddTo_disposes_when_the_object_is_destroyed()
    {
        var s = new Subject<int>();
        var seen = new List<int>();
        var holder = new GameObject("holder").AddComponent<Item>();
        s.Subscribe(v => seen.Add(v)).AddTo(holder);
        s.OnNext(1);
        EngineObject.Destroy(holder.GameObject);
        Frames(1);
        s.OnNext(2);
        Assert.Equal([1], seen);

        // attaching to an already destroyed holder disposes at once
        s.Subscribe(v => seen.Add(v)).AddTo(holder);
        s.OnNext(3);
        Assert.Equal([1], seen);
    }
}
