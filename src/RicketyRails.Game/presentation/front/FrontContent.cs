namespace RicketyRails.Game;

/// <summary>Registers the front end's code-made pictures.</summary>
public static class FrontContent
{
    public static void Register()
    {
        FrontArt.Register();
    }
}
