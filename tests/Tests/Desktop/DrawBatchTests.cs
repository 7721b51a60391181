/*
 * Checks that DrawBatches groups draws sharing a mesh, a material and a facing, and that it can do
 * so without allocating once warmed up. Each frame begins with Clear, then Add puts a transform
 * into the matching batch or opens a new one. For a mesh split into parts, Reserve is called with
 * the whole mesh before its visible parts are added.
 */
using System.Numerics;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class DrawBatchTests
{
    [Fact]
    public void Copies_of_a_mesh_in_a_material_go_in_one_batch_in_the_order_first_seen()
    {
        var cone = new GpuCache.MeshEntry(); var car = new GpuCache.MeshEntry();
        var orange = new Material(); var red = new Material();
        var batches = new DrawBatches();
        // The second pass repeats the same adds after Clear, so transforms or batches left over
        // from the first frame would show up as wrong counts.
        for (int frame = 0; frame < 2; frame++)
        {
            batches.Clear();
            for (int i = 0; i < 10; i++) batches.Add(cone, orange, Matrix4x4.CreateTranslation(i, 0, 0), flipped: false);
            batches.Add(car, red, Matrix4x4.Identity, flipped: false);
            batches.Add(cone, red, Matrix4x4.Identity, flipped: false);
            batches.Add(cone, orange, Matrix4x4.Identity, flipped: true); // inside out: drawn with the other face culled
            Assert.Equal(4, batches.Count);
            Assert.Equal(10, batches[0].Count);
            // M41 holds the x translation, so the tenth copy, added with i = 9, must still be last
            // in its batch.
            Assert.Equal(9f, batches[0].Transforms[9].M41);
            Assert.Same(car, batches[1].Entry);
            Assert.True(batches[3].Flipped);
        }
    }

    [Fact]
    public void A_part_of_a_split_mesh_seen_for_the_first_time_later_allocates_nothing()
    {
        // A level's merged scenery cut into ground squares: only the squares in view are added each frame.
        var whole = new GpuCache.MeshEntry { Empty = true, Parts = new GpuCache.MeshEntry[64] };
        for (int i = 0; i < whole.Parts.Length; i++) whole.Parts[i] = new GpuCache.MeshEntry();
        var grey = new Material();
        var batches = new DrawBatches();
        batches.Clear();
        batches.Reserve(whole, grey, flipped: false);
        // Part 0 is drawn in two warm-up frames, so storage that is set up on first use exists
        // before the measuring starts.
        batches.Add(whole.Parts[0], grey, Matrix4x4.Identity, flipped: false);
        batches.Clear();
        batches.Reserve(whole, grey, flipped: false);
        batches.Add(whole.Parts[0], grey, Matrix4x4.Identity, flipped: false);

        // The counter covers this thread alone, so work on other threads cannot disturb it.
        // Nothing else that allocates may go between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < whole.Parts.Length; i++)
        {
            batches.Clear();
            batches.Reserve(whole, grey, flipped: false);
            batches.Add(whole.Parts[i], grey, Matrix4x4.Identity, flipped: false); // a square never drawn before
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Index 0 holds the last part added, which shows that each Clear dropped the batch of the
        // part before.
        Assert.Same(whole.Parts[^1], batches[0].Entry);
    }
}
