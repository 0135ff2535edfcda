/*
 * Checks that ParallelPass runs each chunk exactly once, also when one pass object is reused or a
 * chunk throws. Counting tallies runs per chunk, and the tests compare that tally after Run
 * returns.
 */
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Core;

public class ParallelPassTests
{
    private sealed class Counting : IChunkedWork
    {
        public int[] Runs = [];
        public int Failing = -1;

        public void RunChunk(int chunk)
        {
            // Chunks may run on several threads, so the tally is atomic; a lost update could hide
            // a double run.
            Interlocked.Increment(ref Runs[chunk]);
            // Thrown after counting, so the failing chunk shows one run too.
            if (chunk == Failing) throw new InvalidOperationException("chunk " + chunk);
        }
    }

    [Fact]
    public void Every_chunk_runs_once_per_pass_across_reused_passes_of_any_size()
    {
        // Helpers queued for one pass may start during the next: each must still claim against its own pass.
        var pass = new ParallelPass();
        var work = new Counting();
        for (var round = 0; round < 400; round++)
        {
            // Sizes run from 1 to 62: round 5 gives 2 + 65 % 61 = 6.
            var chunks = round % 7 == 0 ? 1 : 2 + round * 13 % 61;
            work.Runs = new int[chunks];
            pass.Run(work, chunks);
            Assert.All(work.Runs, runs => Assert.Equal(1, runs));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void A_failing_chunk_is_rethrown_to_the_caller_after_the_others_ran_and_the_pass_goes_on(int chunks)
    {
        var pass = new ParallelPass();
        var work = new Counting { Runs = new int[chunks], Failing = chunks - 1 };
        var e = Assert.Throws<InvalidOperationException>(() => pass.Run(work, chunks));
        Assert.Equal("chunk " + (chunks - 1), e.Message);
        Assert.All(work.Runs, runs => Assert.Equal(1, runs));

        // The same pass must work normally after a failure.
        work = new Counting { Runs = new int[chunks] };
        pass.Run(work, chunks);
        Assert.All(work.Runs, runs => Assert.Equal(1, runs));
    }

    [Fact]
    public void No_chunks_runs_nothing()
    {
        new ParallelPass().Run(new Counting(), 0);
    }
}
