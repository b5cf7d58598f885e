using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Adds the front end's code-made pictures to a host's catalogue.</summary>
public static class FrontContent
{
    public static void Register(ContentCatalog c)
    {
        FrontArt.Register(c);
    }
}
