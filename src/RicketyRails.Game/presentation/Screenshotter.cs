using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Where pictures taken in play go: a "screenshots" folder in the data folder, one new file per
/// picture (the desktop takes the picture on F12 and logs the path).
/// </summary>
public class Screenshotter : Component
{
    public const string FOLDER = "screenshots";

    /// <summary>A path in <paramref name="dataFolder"/>'s screenshots folder that is not taken yet, named by the scene and a counter.</summary>
    public static string NextPath(string dataFolder, string scene)
    {
        string dir = Path.Combine(dataFolder, FOLDER);
        string stem = string.IsNullOrWhiteSpace(scene) ? "screenshot" : SafeName(scene);
        for (int i = 1; ; i++)
        {
            string path = Path.Combine(dir, stem + "-" + i.ToString("D3", CultureInfo.InvariantCulture) + ".png");
            if (!File.Exists(path)) return path;
        }
    }

    // Scene names come from data; keep only what is safe in a file name.
    static string SafeName(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_')) chars[i] = '_';
        return new string(chars);
    }
}
