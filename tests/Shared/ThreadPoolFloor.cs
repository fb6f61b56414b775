using System.Runtime.CompilerServices;

namespace Zorvane.Tests;

/// <summary>
/// Many tests step worlds on the test threads while loopback servers and HTTP clients answer on pool threads; with the
/// default floor the pool grows slowly under that load and a socket answer can wait seconds. A higher floor keeps those
/// answers prompt. One file, compiled into every test project.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
