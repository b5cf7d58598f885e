/*
 * Runs the desktop app on the game's catalog, returning its exit code.
 */
using RicketyRails.Game;

namespace RicketyRails.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, GameContent.Catalog);
}
