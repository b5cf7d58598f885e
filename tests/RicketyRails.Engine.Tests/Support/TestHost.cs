using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Engine.Tests;

/// <summary>A headless engine host for one test.</summary>
public sealed class TestHost(Action<HostOptions>? configure = null) : HeadlessTestHost("rr-tests", configure);
