/*
 * Reads the reference list compiled into the assembly that holds GameHost and fails if a forbidden
 * name appears.
 */
namespace RicketyRails.Engine.Tests;

public class LayeringTests
{
    [Fact]
    public void The_engine_references_neither_the_game_nor_the_desktop_nor_raylib()
    {
        var names = typeof(GameHost).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.DoesNotContain(names, n => n is "RicketyRails.Game" or "RicketyRails.Desktop" or "Raylib-cs");
    }
}
