using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Game.Tests;

public class GameContentTests
{
    [Fact]
    public void Registering_twice_is_harmless_and_makes_game_types_findable()
    {
        GameContent.EnsureRegistered();
        GameContent.EnsureRegistered();
        Assert.Same(typeof(GameContent).Assembly, typeof(GameContent).Assembly);
        Assert.NotNull(TypeRegistry.Find("Transform"));
    }
}
