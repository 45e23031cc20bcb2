/*
 * Compares DueHeap with a plain sort: the same items are pushed in random time order, popped until
 * the heap is empty and matched against LINQ's ordering. Fixed seeds keep each run repeatable.
 */
using Hornbill.Engine.Routines;

namespace Hornbill.Engine.Tests.Routines;

public class DueHeapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(500)]
    public void Items_come_out_earliest_first_and_equal_times_in_the_order_they_went_in(int seed)
    {
        var random = new Random(seed);
        var heap = new DueHeap<string>();
        var expected = new List<(double Due, long Order, string Name)>();
        for (int i = 0; i < 300; i++)
        {
            // Only 20 values, 0 to 9.5, for 300 items, so about 15 share each time and the order
            // number has to break the ties.
            double due = random.Next(20) * 0.5; // many equal times
            heap.Push("c" + i, due, i);
            expected.Add((due, i, "c" + i));
        }

        var popped = new List<string>();
        while (heap.TryPeek(out var item, out _, out _))
        {
            popped.Add(item);
            heap.Pop();
        }

        Assert.Equal(expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Name), popped);
        Assert.Equal(0, heap.Count);
    }
}
