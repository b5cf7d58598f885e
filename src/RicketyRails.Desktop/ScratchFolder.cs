using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

/// <summary>A private temporary data folder for a check run, removed when the run ends.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public string Path { get; }

    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path);
    }

    /// <summary>Puts the balance of --crystals into the store (written with the next save, in the run's data folder).</summary>
    public static void ApplyBalance(GameHost host, CommandLine cl)
    {
        if (cl.Crystals is { } crystals) host.Prefs.SetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY, crystals);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
