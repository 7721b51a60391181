/*
 * Checks the two tables behind the autopilot's search against simple references. The queue is run
 * in step with the runtime's PriorityQueue and must hand out the same items in the same order. The
 * cell table is filled with costs and closings that follow from the key, so a second pass can work
 * out what each cell must still hold.
 */
using ParkingGame.Autopilot;
using Xunit;

namespace ParkingGame.Tests.Autopilot;

public class SearchTablesTests
{
    [Fact]
    public void The_pose_queue_gives_the_runtimes_priority_queue_order_ties_included()
    {
        var random = new Random(7);
        var ours = new PoseQueue();
        var theirs = new PriorityQueue<int, double>();
        for (int round = 0; round < 40; round++)
        {
            // Coarse priorities, so many tie; pushes and pops mixed, past the queue's first size.
            for (int k = 0; k < 30; k++)
            {
                int item = round * 100 + k;
                // Twenty possible values, 0 to 9.5, for 30 pushes make ties certain in each round;
                // 30 in and 20 out leave 400 items after the last.
                double priority = random.Next(20) * 0.5;
                ours.Enqueue(item, priority);
                theirs.Enqueue(item, priority);
            }
            for (int k = 0; k < 20; k++)
            {
                Assert.True(ours.TryDequeue(out int item, out double priority));
                Assert.True(theirs.TryDequeue(out int expected, out double expectedPriority));
                Assert.Equal((expected, expectedPriority), (item, priority));
            }
        }
        while (theirs.TryDequeue(out int expected, out _))
        {
            Assert.True(ours.TryDequeue(out int item, out _));
            Assert.Equal(expected, item);
        }
        Assert.False(ours.TryDequeue(out _, out _));
    }

    [Fact]
    public void The_pose_cells_keep_every_cells_best_cost_and_closing_while_they_grow()
    {
        var cells = new PoseCells();
        const int count = 20000; // grows the table several times
        for (long key = 0; key < count; key++)
        {
            // Spreads the keys widely and takes in negative ones: key 0 gives -50000, key 7 gives
            // 5433.
            long spread = key * 7919 - 50000;
            Assert.True(cells.Improves(spread, 10));
            cells.SetBest(spread, key);
            if (key % 3 == 0) Assert.True(cells.Close(spread));
        }
        for (long key = 0; key < count; key++)
        {
            long spread = key * 7919 - 50000;
            // An equal cost is no improvement; only a lower one is.
            Assert.False(cells.Improves(spread, key));
            Assert.True(cells.Improves(spread, key - 0.5));
            Assert.Equal(key % 3 == 0, cells.IsClosed(spread));
            // Close returns true only the first time, so it must come after the IsClosed check,
            // which it would upset.
            Assert.Equal(key % 3 != 0, cells.Close(spread));
        }
        Assert.False(cells.IsClosed(-1));
        Assert.True(cells.Improves(-1, 1e9));
    }
}
