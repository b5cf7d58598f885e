namespace RicketyRails.Engine;

/// <summary>Where progress lives: --data-dir, else RICKETYRAILS_DATA_DIR, else the platform's user data folder.</summary>
public static class DataFolder
{
    public const string ENV_VAR = "RICKETYRAILS_DATA_DIR";
    public const string APP_FOLDER = "RicketyRails";

    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        string? env = Environment.GetEnvironmentVariable(ENV_VAR);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, APP_FOLDER);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", APP_FOLDER);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), APP_FOLDER);
    }

    /// <summary>
    /// Why progress cannot be kept in <paramref name="folder"/> (it cannot be created, or a file
    /// cannot be written in it), or null when it can. Creates the folder; leaves nothing else behind.
    /// </summary>
    public static string? Problem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Which setting named the folder, for messages: the option, the environment variable, or null for the platform's default.</summary>
    public static string? Source(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return "--data-dir";
        return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ENV_VAR)) ? null : ENV_VAR;
    }
}
