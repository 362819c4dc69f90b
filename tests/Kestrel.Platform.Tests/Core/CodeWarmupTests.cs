/*
 * Checks that CodeWarmup.Start leaves nothing for the JIT to compile when the warmed code first
 * runs. The test awaits the warm-up for two sample types, Counter and Doubler, then calls their
 * static entry methods between two readings of the JIT's method counter. Nothing else may run the
 * sample code earlier in the process, or the count would be 0 even without the warm-up.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Kestrel.Platform.Tests.Core.WarmedUp;

namespace Kestrel.Platform.Tests.Core
{
    public class CodeWarmupTests
    {
        [Fact]
        public async Task Iterators_async_methods_closures_and_constructors_need_no_compiling_on_first_use()
        {
            // Two namespaces, one of them with an interface (which has no code of its own to compile).
            await CodeWarmup.Start(typeof(Counter), typeof(WarmedUp.Other.Doubler));

            // Both readings come after the await with no other await between them, so they are
            // taken on one thread, and methods compiled on other threads do not disturb the count.
            long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            int result = Counter.UseEverything(3) + WarmedUp.Other.Doubler.Twice(5);
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

            Assert.Equal(0 + 1 + 2 + 3 + 4 + 2 * 3 + 10, result);
            Assert.Equal(0, compiled);
        }
    }
}

namespace Kestrel.Platform.Tests.Core.WarmedUp
{
    /// <summary>Code of every kind a component has: an iterator, an async method, a closure, a nested type made with new.</summary>
    public sealed class Counter
    {
        private readonly int _step;

        public Counter(int step) => _step = step;

        /// <summary>
        /// Inlined into the test, this body would be compiled together with it, before the count
        /// begins.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int UseEverything(int n)
        {
            int sum = 0;
            IEnumerator numbers = new Counter(1).Numbers(n + 1);
            while (numbers.MoveNext()) sum += (int)numbers.Current!;
            Func<int, int> twice = x => x * 2;
            sum += twice(new Pair(n, 0).Left);
            return Twice(n).IsCompletedSuccessfully ? sum : -1;
        }

        private IEnumerator Numbers(int count)
        {
            // The bound is inclusive: UseEverything(3) passes 4 and sums 0 to 4, which is 10.
            for (int i = 0; i <= count; i++) yield return i * _step;
        }

        private static async Task<int> Twice(int n)
        {
            await Task.CompletedTask;
            return n * 2;
        }

        private sealed record Pair(int Left, int Right);
    }
}

namespace Kestrel.Platform.Tests.Core.WarmedUp.Other
{
    public interface IScale
    {
        int Apply(int x);
    }

    public sealed class Doubler : IScale
    {
        public int Apply(int x) => x * 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => ((IScale)new Doubler()).Apply(x);
    }
}
