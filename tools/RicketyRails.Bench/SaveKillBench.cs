using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// Starts a child process that saves progress in a loop, kills it at a random moment, and checks
/// that every file still holds a whole record: the one before the kill or a newer one, never a
/// mix, never an older one, never nothing.
/// </summary>
public sealed class SaveKillBench : IBenchCommand
{
    public string Name => "kill-saves";
    public string Help => "N [seed]: kill a saving process N times; every file must read as the old or new record";

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        string dir = Path.Combine(Path.GetTempPath(), "rr-kill-saves", Guid.NewGuid().ToString("N"));
        var rng = new Random(seed);
        var seen = new Seen();
        int lost = 0, writes = 0;
        try
        {
            for (int kill = 0; kill < n; kill++)
            {
                int start = seen.Max + 1;
                using (var child = StartWriter(dir, start))
                {
                    // The child says "ready" just before its first write.
                    if (child.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("the save writer did not start");
                    Thread.Sleep(rng.Next(4) == 0 ? rng.Next(100) : rng.Next(25));
                    if (rng.Next(2) == 0) Thread.SpinWait(rng.Next(200_000));
                    child.Kill();
                    child.WaitForExit();
                }
                var problem = seen.Check(dir);
                if (problem is not null)
                {
                    lost++;
                    Console.Error.WriteLine($"kill {kill + 1}: {problem}");
                }
                writes = seen.Max;
            }
            int temporaries = Directory.Exists(dir) ? Directory.GetFiles(dir, ".*.tmp").Length : 0;
            Console.WriteLine($"kill-saves: {writes} save rounds written in all; {temporaries} temporary files left by cut-off writes");
            Console.WriteLine($"kill-saves: {n} kills, {lost} lost or damaged");
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Process StartWriter(string dir, int start)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is unknown");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet RicketyRails.Bench.dll", the child needs the assembly named first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(SaveKillBench).Assembly.Location);
        foreach (var a in new[] { SaveWriterCommand.NAME, dir, start.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the save writer could not be started");
    }

    /// <summary>What the files held after the last kill; each later check must hold that or newer.</summary>
    sealed class Seen
    {
        int _level, _player, _lives;

        public int Max => Math.Max(_level, Math.Max(_player, _lives));

        public string? Check(string dir)
        {
            var capture = new CaptureSink();
            var options = new HostOptions { Content = GameContent.Catalog(), DataFolder = dir };
            options.LogSinks.Add(capture);
            using var host = new GameHost(options);
            var problems = new List<string>();

            var level = SaveLoadBinary.LoadLevel(SaveWriterCommand.LEVEL);
            var player = SaveLoadBinary.LoadPlayer();
            int lives = SaveLoad.GetNumLives();
            problems.AddRange(capture.Errors.Select(e => e.Message));

            int levelRound = level is null ? 0 : SaveWriterCommand.RoundOf(level);
            if (level is not null && levelRound < 0) problems.Add("the level record is not one the writer wrote");
            Compare("level", ref _level, levelRound, level is null, problems);
            Compare("player", ref _player, player?.NumDeaths ?? 0, player is null, problems);
            Compare("lives", ref _lives, lives, lives == 0, problems);
            // Each round writes the level, then the player, then the lives, and each write is on
            // disk before the next begins.
            if (problems.Count == 0 && !(_level >= _player && _player >= _lives))
                problems.Add($"the files are out of order: level {levelRound}, player {_player}, lives {_lives}");
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }

        static void Compare(string what, ref int seen, int now, bool missing, List<string> problems)
        {
            if (missing && seen > 0) problems.Add($"the {what} record is gone (it held round {seen})");
            else if (now < seen) problems.Add($"the {what} record went back from round {seen} to {now}");
            else seen = now;
        }
    }
}

/// <summary>The child of kill-saves: writes the level file, the player file and a flushed preference, round after round.</summary>
public sealed class SaveWriterCommand : IBenchCommand
{
    public const string NAME = "save-writer";
    public const string LEVEL = "Cave1";
    const int ROUND_BITS = 24;

    public string Name => NAME;
    public string Help => "DIR START: (the child process of kill-saves) saves in a loop until killed";

    public int Run(string[] args)
    {
        string dir = args[0];
        int round = int.Parse(args[1], CultureInfo.InvariantCulture);
        // One round elsewhere first, so that the kills land in steady saving rather than in start-up.
        string warm = Path.Combine(dir, "warm-up");
        using (var _ = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = warm })) WriteRound(round);
        Directory.Delete(warm, true);

        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir });
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (; ; round++) WriteRound(round);
    }

    static void WriteRound(int round)
    {
        SaveLoad.SaveLevel(LEVEL, Hearts(round), Wheels(round));
        SaveLoad.SavePlayer(round);
        SaveLoad.SetNumLives(round);
    }

    /// <summary>The round in binary, then a tail whose length and pattern depend on it, so a mixed record shows.</summary>
    static bool[] Hearts(int round)
    {
        var flags = new bool[ROUND_BITS + round % 37];
        for (int i = 0; i < ROUND_BITS; i++) flags[i] = ((round >> i) & 1) != 0;
        for (int i = ROUND_BITS; i < flags.Length; i++) flags[i] = (i + round) % 3 == 0;
        return flags;
    }

    static bool[] Wheels(int round) => new[] { round % 2 == 0, round % 3 == 0, round % 5 == 0, round % 7 == 0 };

    /// <summary>The round a level record was written in, or -1 when it is not exactly what that round wrote.</summary>
    public static int RoundOf(LevelData level)
    {
        if (level.Hearts is not { Length: >= ROUND_BITS } hearts || level.GoldWheels is null) return -1;
        int round = 0;
        for (int i = 0; i < ROUND_BITS; i++) if (hearts[i]) round |= 1 << i;
        return hearts.AsSpan().SequenceEqual(Hearts(round)) && level.GoldWheels.AsSpan().SequenceEqual(Wheels(round)) ? round : -1;
    }
}
