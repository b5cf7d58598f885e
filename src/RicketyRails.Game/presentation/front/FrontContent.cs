using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Adds the front end's code-made pictures to a host's catalogue.</summary>
public static class FrontContent
{
    public static void Register(ContentCatalog c)
    {
        FrontArt.Register(c);
        // The title's options button is made in code as the title starts: its picture is painted ahead with the title's.
        var size = SplashScreenControl.OptionsButtonSize;
        c.AddWarmUp(() => _ = UiKit.ButtonSprite((int)size.X, (int)size.Y, UiKit.Cool), soon: true);
    }
}
