using RicketyRails.Engine;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Game.Tests;

/// <summary>A headless host with the game's types, scenes and resources in its catalogue.</summary>
public sealed class TestHost(Action<HostOptions>? configure = null) : HeadlessTestHost("rr-game-tests", o =>
{
    GameContent.Register(o.Content);
    configure?.Invoke(o);
});
