using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Engine.Tests;

/// <summary>A headless engine host for one test; scene data may name this assembly's components.</summary>
public sealed class TestHost(Action<HostOptions>? configure = null) : HeadlessTestHost("rr-tests", o =>
{
    o.Content.AddAssembly(typeof(TestHost).Assembly);
    configure?.Invoke(o);
});
