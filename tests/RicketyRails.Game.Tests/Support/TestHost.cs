using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Game.Tests;

/// <summary>A headless host with the game's types, scenes and resources registered.</summary>
public sealed class TestHost : HeadlessTestHost
{
    static TestHost() => GameContent.EnsureRegistered();

    public TestHost(Action<HostOptions>? configure = null) : base("rr-game-tests", configure) { }
}
