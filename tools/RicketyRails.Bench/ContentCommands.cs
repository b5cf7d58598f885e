/*
 * Holds two commands that walk the JSON files of the content folder: one rewrites them in the
 * compact format, the other reports their errors. Both get the folder from ContentFolder.Find and
 * pass it to Missing before any file is read. A failure in one file is counted and the walk goes
 * on, so a single run reports on them all. The exit code is 2 with no folder, 1 when problems were
 * found and 0 otherwise.
 */
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>Finds the repository's content folder: --content DIR, else content/ here or in a folder above.</summary>
static class ContentFolder
{
    public static string? Find(string[] args)
    {
        int i = Array.IndexOf(args, "--content");
        // An explicit folder is returned without checking that it exists, which is left to
        // Missing. With no value after the option the result is null, and the search below is not
        // tried.
        if (i >= 0) return i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
        // Climbs from the current directory to the root; a "content" folder counts only if it has
        // "scenes" inside.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return null;
    }

    /// <summary>
    /// Returns false only for a non-null, existing folder, which is why callers may use root!
    /// afterwards.
    /// </summary>
    public static bool Missing(string? root)
    {
        if (root is not null && Directory.Exists(root)) return false;
        Console.Error.WriteLine($"no content folder {(root is null ? "found here or above (give --content DIR)" : $"at '{root}'")}");
        return true;
    }
}

/// <summary>Rewrites every content file in the compact format; with --check only lists the files that are not.</summary>
public sealed class FormatCommand : IBenchCommand
{
    public string Name => "format";
    public string Help => "rewrite content/**/*.json compactly (vectors on one line); --check lists what would change";

    public int Run(string[] args)
    {
        string? root = ContentFolder.Find(args);
        if (ContentFolder.Missing(root)) return 2;
        bool checkOnly = args.Contains("--check");
        int changed = 0, failed = 0, total = 0;
        foreach (var file in ContentCheck.JsonFiles(root!))
        {
            total++;
            string rel = Path.GetRelativePath(root!, file);
            string text = File.ReadAllText(file);
            string formatted;
            try { formatted = SceneFormat.Format(text, rel); }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine(e.Message);
                failed++;
                continue;
            }
            // An exact text match leaves the file untouched, so a second run writes nothing.
            if (formatted == text) continue;
            changed++;
            if (checkOnly) { Console.WriteLine($"{rel}: not in the compact format"); continue; }
            // Through a temporary file, so an interrupted run never leaves half a scene.
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(formatted));
            Console.WriteLine($"{rel}: formatted");
        }
        Console.WriteLine(checkOnly
            ? $"format: {total} files, {changed} not formatted, {failed} unreadable"
            : $"format: {total} files, {changed} formatted, {failed} unreadable");
        // Rewriting files is a success; files still to be formatted give 1 only under --check,
        // while an unreadable file gives 1 in both modes.
        return failed > 0 || (checkOnly && changed > 0) ? 1 : 0;
    }
}

/// <summary>Loads every content file as the game would and lists each error with its file.</summary>
public sealed class CheckCommand : IBenchCommand
{
    public string Name => "check";
    public string Help => "load every scene, level and template under content/ and report each error";

    public int Run(string[] args)
    {
        string? root = ContentFolder.Find(args);
        if (ContentFolder.Missing(root)) return 2;
        int files = 0, bad = 0, unformatted = 0, problems = 0;
        foreach (var file in ContentCheck.JsonFiles(root!))
        {
            files++;
            var found = ContentCheck.CheckFile(root!, file);
            // A file with three errors adds 3 to problems but 1 to bad.
            foreach (var p in found) Console.WriteLine($"{p.file}: {p.message}");
            problems += found.Count;
            if (found.Count > 0) bad++;
            // Formatting is only counted here and does not affect the exit code; a file the
            // formatter rejects is left out of that count.
            try
            {
                string text = File.ReadAllText(file);
                if (SceneFormat.Format(text, file) != text) unformatted++;
            }
            catch (SceneDataException) { }
        }
        Console.WriteLine($"check: {files} files, {bad} with errors, {problems} errors, {unformatted} not in the compact format (run format)");
        return bad > 0 ? 1 : 0;
    }
}
