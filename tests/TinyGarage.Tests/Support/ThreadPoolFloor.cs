using System.Runtime.CompilerServices;

namespace TinyGarage.Tests.Support;

internal static class ThreadPoolFloor
{
    /// <summary>
    /// The tests run in parallel, and each engine's frame waits on the main thread for the ad networks' worker
    /// (a thread-pool task). With every pool thread busy in a test, that worker waited for the pool to grow and a
    /// frame gave up on it; a floor above the tests' own threads lets it start at once.
    /// </summary>
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int floor = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, floor), io);
    }
}
