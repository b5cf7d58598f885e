/*
 * Runs random damage against the save decoder and counts how each read ends. Run starts one worker
 * thread and polls it, while Fuzz on that worker picks a valid sample, damages it with Mutate,
 * stores it in memory and loads it through SaveLoadBinary. The two threads share the Result,
 * _caseStart and _current, and the start stamp lets Run notice a read that never comes back. A
 * null record counts as a rejection, which Count groups by the logged reason. Report prints the
 * totals, and the exit code is 0 only without crashes and hangs.
 */
using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// Mutates valid level and player files and reads each through the game's load path. A crash is
/// any exception that escapes a load; a hang is a read slower than a second (a watchdog reports
/// one that never returns).
/// </summary>
public sealed class SaveFuzzBench : IBenchCommand
{
    public string Name => "fuzz-saves";
    public string Help => "N [seed]: damaged save files read safely; crashes, hangs, slowest read";

    /// <summary>
    /// A read that returns after more than this counts as a hang and the run goes on. One still
    /// running after WATCHDOG_MS ends the run, so a 1.5 s read is counted while a 6 s read stops
    /// everything.
    /// </summary>
    const double HANG_MS = 1000;
    const int WATCHDOG_MS = 5000;
    const string LEVEL = "Fuzz";

    /// <summary>
    /// Both index arrays are offsets into Bytes as encoded, so they mark the right places only
    /// until a mutation inserts or removes bytes ahead of them.
    /// </summary>
    sealed record Sample(byte[] Bytes, int[] RecordStarts, int[] CountFields);

    /// <summary>Save files in memory, so the run measures decoding rather than the disk.</summary>
    sealed class MemoryFiles : IFileStore
    {
        readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
        public byte[]? Read(string path) => _files.TryGetValue(path, out var b) ? b : null;
        /// <summary>
        /// Stores its own copy, because a span cannot be kept. Read then hands out that stored
        /// array itself, or null for an unknown path.
        /// </summary>
        public void WriteAtomic(string path, ReadOnlySpan<byte> data) => _files[path] = data.ToArray();
        public bool Exists(string path) => _files.ContainsKey(path);
        public void Delete(string path) => _files.Remove(path);
    }

    /// <summary>
    /// Timestamp of the read in progress, or -1 between reads, which the watchdog skips.
    /// </summary>
    long _caseStart = -1;
    /// <summary>
    /// Set before _caseStart is published, so the watchdog prints the input belonging to the read
    /// it found stuck.
    /// </summary>
    byte[] _current = Array.Empty<byte>();

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var result = new Result();
        // A background thread, so a read that never returns cannot keep the process alive once Run
        // has returned 1.
        var worker = new Thread(() => Fuzz(n, seed, result), 16 * 1024 * 1024) { IsBackground = true, Name = "fuzz" };
        worker.Start();
        while (!worker.Join(100))
        {
            long start = Interlocked.Read(ref _caseStart);
            if (start >= 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds > WATCHDOG_MS)
            {
                Console.Error.WriteLine($"hang: a read has not returned after {WATCHDOG_MS} ms; input {Convert.ToHexString(_current)}");
                result.hangs++;
                result.cases = Math.Max(result.cases, 1);
                Report(result);
                return 1;
            }
        }
        Report(result);
        return result.crashes == 0 && result.hangs == 0 ? 0 : 1;
    }

    sealed class Result
    {
        public int cases, crashes, hangs, accepted;
        public double maxMs;
        public long maxBytes;
        public readonly Dictionary<string, int> rejections = new();
    }

    static void Report(Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz-saves: {r.accepted} mutated files still read as a record, {r.cases - r.accepted - r.crashes} rejected; most allocated in one read {r.maxBytes} B"));
        foreach (var (kind, count) in r.rejections.OrderByDescending(p => p.Value).Take(8))
            Console.WriteLine($"  {count,7} {kind}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz-saves: {r.cases} cases, {r.crashes} crashes, {r.hangs} hangs, {r.maxMs:F2} ms slowest"));
    }

    void Fuzz(int n, int seed, Result r)
    {
        var files = new MemoryFiles();
        var capture = new CaptureSink();
        var options = new HostOptions { Content = GameContent.Catalog(), DataFolder = "/fuzz-saves", Files = files };
        options.LogSinks.Add(capture);
        using var host = new GameHost(options);
        var samples = Samples();
        // A given seed repeats the same choices in the same order, so adding or moving an rng call
        // changes which inputs a seed produces.
        var rng = new Random(seed);
        string levelPath = Application.persistentDataPath + "/" + LEVEL + SaveLoadBinary.LEVEL_SAVE_EXTENSION;
        string playerPath = SaveLoadBinary.PlayerDataSave;

        // Warm the load path (compilation) on the valid files; these reads are not counted.
        for (int i = 0; i < 200; i++)
            foreach (var s in samples)
            {
                files.WriteAtomic(levelPath, s.Bytes);
                files.WriteAtomic(playerPath, s.Bytes);
                _ = SaveLoadBinary.LoadLevel(LEVEL);
                _ = SaveLoadBinary.LoadPlayer();
            }

        for (int i = 0; i < n; i++)
        {
            var sample = samples[rng.Next(samples.Length)];
            var bytes = sample.Bytes;
            int rounds = 1 + rng.Next(3);
            for (int k = 0; k < rounds; k++) bytes = Mutate(bytes, sample, samples, rng);
            // Chosen regardless of the sample's kind, so the level loader also meets player files
            // and the player loader level files.
            bool asLevel = rng.Next(2) == 0;
            files.WriteAtomic(asLevel ? levelPath : playerPath, bytes);
            // Emptied for each case, so the first error found after the load is this read's own
            // reason.
            capture.Clear();
            _current = bytes;

            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref _caseStart, start);
            object? record = null;
            try
            {
                record = asLevel ? SaveLoadBinary.LoadLevel(LEVEL) : SaveLoadBinary.LoadPlayer();
            }
            catch (Exception e)
            {
                r.crashes++;
                if (r.crashes <= 5) Console.Error.WriteLine($"crash: {e.GetType().Name}: {e.Message}; input {Convert.ToHexString(bytes)}");
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Interlocked.Exchange(ref _caseStart, -1);
            r.maxBytes = Math.Max(r.maxBytes, GC.GetAllocatedBytesForCurrentThread() - allocBefore);
            r.cases++;
            r.maxMs = Math.Max(r.maxMs, ms);
            if (ms > HANG_MS)
            {
                r.hangs++;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slow: {ms:F0} ms; input {Convert.ToHexString(bytes)}"));
            }
            // A null record without a logged error still counts as rejected in the totals but
            // joins no group.
            if (record is not null) r.accepted++;
            else if (capture.Errors.FirstOrDefault() is { Message: var m }) Count(r, m);
        }
    }

    /// <summary>Groups the logged reasons by their wording without the numbers.</summary>
    static void Count(Result r, string message)
    {
        // Keeps the text between the first opening and the last closing bracket, or the whole
        // message if there is none. "Bad file (count 123 at 45)" becomes "count ### at ##"; each
        // digit gives one #, so numbers of different lengths form different groups.
        int open = message.IndexOf('(', StringComparison.Ordinal);
        string reason = open < 0 ? message : message[(open + 1)..];
        int close = reason.LastIndexOf(')');
        if (close > 0) reason = reason[..close];
        reason = new string(reason.Select(c => char.IsDigit(c) ? '#' : c).ToArray());
        if (reason.Length > 70) reason = reason[..70];
        r.rejections[reason] = r.rejections.GetValueOrDefault(reason) + 1;
    }

    static Sample[] Samples()
    {
        // Null, empty, short and longer flag arrays, so that mutations start from differently
        // shaped records.
        var levels = new[]
        {
            new LevelData(null, null),
            new LevelData(new[] { true, false, true }, new[] { true, true, false, false }),
            new LevelData(Enumerable.Range(0, 40).Select(i => i % 3 == 0).ToArray(), new bool[4]),
            new LevelData(Array.Empty<bool>(), null),
            new LevelData(null, new[] { false, true, false, true }),
        };
        var players = new[] { new PlayerData(0), new PlayerData(12345), new PlayerData(-1) };
        return levels.Select(l => From(SaveRecordCodec.EncodeLevel(l)))
            .Concat(players.Select(p => From(SaveRecordCodec.EncodePlayer(p))))
            .ToArray();

        static Sample From(NrbfWriter w) => new(w.ToArray(), w.RecordStarts.ToArray(), w.CountFields.ToArray());
    }

    /// <summary>
    /// Extremes of int, negative and small values, powers of two, and values around the codec's own
    /// limits, such as the first flag count above MAX_FLAGS.
    /// </summary>
    static readonly int[] _hugeValues =
    {
        int.MaxValue, int.MinValue, -1, 0x7FFFFFF0, 1 << 30, 1 << 24, 1 << 16,
        SaveRecordCodec.MAX_FLAGS + 1, SaveRecordCodec.MAX_FILE_BYTES, 0, 1, 2, 3, 255, 256,
    };

    static byte[] Mutate(byte[] input, Sample sample, Sample[] all, Random rng)
    {
        // Works on a copy, so the shared sample stays valid for later cases. Up to three rounds
        // are chained, each taking the previous round's output.
        var b = new List<byte>(input);
        switch (rng.Next(8))
        {
            case 0: // bit flips
                if (b.Count == 0) break;
                // One to eight flips; two may hit the same bit and cancel out.
                for (int i = 1 + rng.Next(8); i > 0; i--)
                {
                    int at = rng.Next(b.Count);
                    b[at] ^= (byte)(1 << rng.Next(8));
                }
                break;
            case 1: // truncation
                // Keeps anything from no bytes at all to the full length.
                b = b.Take(rng.Next(b.Count + 1)).ToList();
                break;
            case 2: // insertion of random bytes
                {
                    var extra = new byte[1 + rng.Next(16)];
                    rng.NextBytes(extra);
                    b.InsertRange(rng.Next(b.Count + 1), extra);
                    break;
                }
            case 3: // a huge or odd length, count or id where the file keeps one
                {
                    // Three times in four a known count field, otherwise any offset. The offset
                    // comes from the undamaged sample, so after an earlier truncation it can lie
                    // past the end; the loop below then writes fewer bytes or none.
                    int at = sample.CountFields.Length > 0 && rng.Next(4) != 0
                        ? sample.CountFields[rng.Next(sample.CountFields.Length)]
                        : rng.Next(Math.Max(1, b.Count));
                    var value = BitConverter.GetBytes(_hugeValues[rng.Next(_hugeValues.Length)]);
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = value[i];
                    break;
                }
            case 4: // a wrong record id at a record's start
                {
                    // Needs at least one record start in every sample, since indexing an empty
                    // array would throw.
                    int at = sample.RecordStarts[rng.Next(sample.RecordStarts.Length)];
                    // One time in four any byte value, otherwise an id from 0 to 22.
                    if (at < b.Count) b[at] = (byte)(rng.Next(4) == 0 ? rng.Next(256) : rng.Next(23));
                    break;
                }
            case 5: // a string length prefix claiming the most the format allows
                {
                    int at = rng.Next(b.Count + 1);
                    // Seven bits of length per byte, lowest first: four bytes give 28 set bits and
                    // the 0x07 three more, which makes 2147483647.
                    b.InsertRange(at, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 });
                    break;
                }
            case 6: // a range deleted
                if (b.Count > 1)
                {
                    int at = rng.Next(b.Count);
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(24)));
                }
                break;
            default: // a piece of another file spliced in
                {
                    var other = all[rng.Next(all.Length)].Bytes;
                    int from = rng.Next(other.Length);
                    // Clipped to the donor's end: from offset 90 of 100 bytes, at most 10 are
                    // copied.
                    int len = Math.Min(other.Length - from, 1 + rng.Next(32));
                    int at = rng.Next(b.Count + 1);
                    b.InsertRange(at, other.Skip(from).Take(len));
                    break;
                }
        }
        return b.ToArray();
    }
}
