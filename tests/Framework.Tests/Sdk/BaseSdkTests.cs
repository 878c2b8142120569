/*
 * Checks that the generic singleton base creates one instance when eight threads ask for it at
 * once, and that asking whether it exists does not create it.
 */
using OrbSDK;

namespace Framework.Tests.Sdk;

public class BaseSdkTests
{
    private sealed class Helper : BaseSdk<Helper>
    {
        public static int Created;

        public Helper()
        {
            Interlocked.Increment(ref Created);
            Thread.Sleep(20); // widen the window in which a second thread could also create one
        }
    }

    [Fact]
    public void The_first_use_from_many_threads_creates_one_instance()
    {
        // Creation has to be left to the threads: an instance made here would end the race before
        // it starts.
        Assert.False(Helper.Exists);
        var seen = new Helper[8];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => seen[i] = Helper.Instance)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1, Helper.Created);
        Assert.All(seen, h => Assert.Same(Helper.Instance, h));
        Assert.True(Helper.Exists);
    }
}
