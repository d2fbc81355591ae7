/*
 * Hands this test assembly to the engine runtime as the module loads, before its other code runs.
 */
using System.Runtime.CompilerServices;

namespace Bumpfall.Engine.Tests;

static class TestStartup
{
#pragma warning disable CA2255 // the test host has no Main: wire the engine up before the first test
    [ModuleInitializer]
    internal static void Initialize() => EngineRuntime.Initialize(typeof(TestStartup).Assembly);
#pragma warning restore CA2255
}
