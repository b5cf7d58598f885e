using RicketyRails.Engine;
using RicketyRails.Game;
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

/// <summary>A headless host with the game's content, as the program has.</summary>
public sealed class TestHost(Action<HostOptions>? configure = null) : HeadlessTestHost("rr-desktop-tests", o =>
{
    GameContent.Register(o.Content);
    configure?.Invoke(o);
});
