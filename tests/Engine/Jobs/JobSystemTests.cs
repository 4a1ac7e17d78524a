/*
 * Checks that scheduled parallel jobs cover their range exactly once, report exceptions and
 * tolerate old handles. A job receives index ranges through Execute, and the test calls Complete
 * on the handle from Schedule before it reads any results. The frame test spreads this pair over
 * the update and late update of one component.
 */
namespace Apexline.Tests.Engine.Jobs;

public class JobSystemTests
{
    /// <summary>Counts the visits of every index and writes a value per index.</summary>
    sealed class CountJob(int n) : IParallelJob
    {
        public readonly int[] Visits = new int[n];
        public readonly double[] Values = new double[n];
        /// <summary>
        /// The end is exclusive. Batches can run on different threads, so the visits are counted
        /// with an interlocked increment; a plain one could lose a double visit and hide the error.
        /// </summary>
        public void Execute(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref Visits[i]);
                // Depends on the index alone, so batch size and thread order cannot change the
                // expected result.
                Values[i] = Math.Sqrt(i) * Math.Sin(i);
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(120, 4)]
    [InlineData(1000, 7)]
    [InlineData(5, 100)]
    public void EveryIndexRunsExactlyOnceWhateverTheBatchSize(int count, int minBatch)
    {
        var job = new CountJob(count);
        var reference = new CountJob(count);
        // Run has finished the whole range when it returns, which gives the values to compare
        // with.
        JobSystem.Run(reference, count);
        // Thread timing varies between runs, so one round could pass by luck. The visits are
        // cleared each time because every round adds one.
        for (int round = 0; round < 50; round++)
        {
            Array.Clear(job.Visits);
            var h = JobSystem.Schedule(job, count, minBatch);
            h.Complete();
            Assert.True(h.IsCompleted);
            Assert.All(job.Visits, v => Assert.Equal(1, v));
            Assert.Equal(reference.Values, job.Values);
        }
    }

    sealed class Throwing : IParallelJob
    {
        public void Execute(int start, int end)
        {
            // Of the five batches of two, only the one starting at index 0 can throw, so a single
            // error is expected.
            if (start == 0) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AJobThatThrowsIsReportedOnCompleteAndStaleHandlesDoNothing()
    {
        using var log = new LogCapture();
        TestLog.ExpectError("Job: InvalidOperationException: boom");
        var h = JobSystem.Schedule(new Throwing(), 10, 2);
        h.Complete();
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        // A default handle belongs to no scheduled job, and completing it must simply return.
        default(JobHandle).Complete();
        // The record is reused by the next job; completing the old handle again must not wait on it.
        var next = new CountJob(8);
        var h2 = JobSystem.Schedule(next, 8);
        h.Complete();
        h2.Complete();
        Assert.All(next.Visits, v => Assert.Equal(1, v));
        Assert.Single(log.Errors);
    }

    /// <summary>Schedules in the frame update and completes in the late update, as the race's progress job does.</summary>
    sealed class FrameJob : Component
    {
        public readonly CountJob Job = new(64);
        JobHandle handle;
        public int Frames;
        protected override void OnUpdate()
        {
            // Must come before Schedule, as the workers may start writing at once.
            Array.Clear(Job.Visits);
            handle = JobSystem.Schedule(Job, 64, 8);
        }
        protected override void OnLateUpdate()
        {
            handle.Complete();
            if (Job.Visits.All(v => v == 1)) Frames++;
        }
    }

    [Fact]
    public void AJobScheduledInUpdateCompletesInLateUpdateOfTheSameFrame()
    {
        using var t = new TestHost();
        var c = new SceneObject("progress").AddComponent<FrameJob>();
        t.RunFrames(20);
        Assert.Equal(20, c.Frames);
    }
}
