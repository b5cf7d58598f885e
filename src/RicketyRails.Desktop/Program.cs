using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        BuiltinShapes.Register();
        RenderCheckScene.Register();
        InterfaceCheckScene.Register();
        GameContent.EnsureRegistered();
        return DesktopApp.Run(args);
    }
}
