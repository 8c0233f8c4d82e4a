using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process stores level progress over and over and is killed mid-work, again and again;
/// after every kill the preference file must load with the last save that returned or the one in
/// progress, as one consistent set, and never fall back to the backup or to defaults; the backup
/// beside it is always a whole file.
/// </summary>
public sealed class PreferenceCrashTests(ITestOutputHelper output)
{
    private const int Seed = 1223;
    private const int Kills = 120;
    private const int SpinRange = 400_000;

    // Far beyond a child's start and a few saves; only a stuck child reaches it.
    private static readonly TimeSpan StuckLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Progress_saved_by_a_process_killed_at_random_moments_always_loads_whole()
    {
        using var dir = new TempDirectory();
        string file = dir.File("prefs.json");
        var random = new Random(Seed);
        int? known = null; // the level the file held after the last kill
        int duringSave = 0, beforeAnySave = 0, newerThanConfirmed = 0;
        var clock = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills; kill++)
        {
            int first = (known ?? 0) + 1;
            using var child = new Child(file, first);

            // Where the kill lands: during start-up and the first load, during the first save, or
            // after a few saves, somewhere inside the next one.
            int roll = random.Next(100);
            int confirmed = known ?? -1;
            if (roll < 10)
            {
                beforeAnySave++;
            }
            else
            {
                string loaded = child.NextLine();
                Assert.Equal($"loaded {(known ?? -1).ToString(CultureInfo.InvariantCulture)}", loaded);
                int saves = roll < 25 ? 0 : 1 + random.Next(40);
                for (int s = 0; s < saves; s++) confirmed = child.ExpectSaved(first + s);
                if (saves > 0) duringSave++;
                // A spin of random length moves the kill to any point of the save under way.
                Thread.SpinWait(random.Next(SpinRange));
            }
            confirmed = Math.Max(confirmed, child.KillAndDrain(first));

            var log = new MemoryLogSink();
            var logger = new Log();
            logger.AddSink(log);
            var store = new PreferenceStore(file, logger);
            store.Load();

            Assert.True(log.Entries.Count == 0, $"kill {kill}: loading logged {string.Join(" | ", log.Entries)}");
            if (confirmed < 0)
            {
                // Nothing was ever confirmed saved: the file may be missing, or hold the save in progress.
                Assert.True(!store.HasKey("level") || store.GetInt("level") == first, $"kill {kill}: found level {store.GetInt("level", -1)} before any save");
            }
            else
            {
                Assert.True(store.HasKey("level"), $"kill {kill}: the saved progress (level {confirmed}) was lost");
            }
            if (store.HasKey("level"))
            {
                int level = store.GetInt("level");
                Assert.True(level == confirmed || level == confirmed + 1 || (confirmed < 0 && level == first),
                    $"kill {kill}: level {level} is neither the last save that returned ({confirmed}) nor the one in progress");
                Assert.Equal(level * 10, store.GetInt("coins", -1));
                Assert.Equal(level ^ 0x5A5A, store.GetInt("check", -1));
                if (level > confirmed) newerThanConfirmed++;
                known = level;
            }
            Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".damaged-", StringComparison.Ordinal));
            // The backup is written through a rename too: never empty or cut short.
            if (File.Exists(file + ".bak"))
                Assert.True(PreferenceStore.Parse(File.ReadAllBytes(file + ".bak")) is null, $"kill {kill}: the backup is not a whole file");
        }

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s: {beforeAnySave} during start-up, {Kills - beforeAnySave - duringSave} during the first save, "
            + $"{duringSave} after a few saves; {newerThanConfirmed} found the save in progress complete; last level {known}");
        Assert.NotNull(known);
    }

    /// <summary>The saving process, its output read line by line as it comes.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<string> _lines = new();
        private readonly ConcurrentQueue<string> _errors = new();

        public Child(string file, int firstLevel)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "CrashChild.dll");
            Assert.True(File.Exists(dll), $"the crash child is not built beside the tests: {dll}");
            var start = new ProcessStartInfo(DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(file);
            start.ArgumentList.Add(firstLevel.ToString(CultureInfo.InvariantCulture));
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) _lines.CompleteAdding();
                else _lines.Add(e.Data);
            };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errors.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string NextLine()
        {
            if (!_lines.TryTake(out string? line, StuckLimit)) throw new TimeoutException($"the crash child said nothing for {StuckLimit.TotalSeconds} s");
            return line;
        }

        public int ExpectSaved(int level)
        {
            Assert.Equal($"saved {level.ToString(CultureInfo.InvariantCulture)}", NextLine());
            return level;
        }

        /// <summary>Kills the child, then reads what it printed before dying; returns the last level it confirmed (-1 for none).</summary>
        public int KillAndDrain(int firstLevel)
        {
            _process.Kill();
            // Without a time-out this also waits until both output streams have been read to their end.
            _process.WaitForExit();
            int last = -1;
            while (_lines.TryTake(out string? line))
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal)) last = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                else if (!line.StartsWith("loaded ", StringComparison.Ordinal)) Assert.Fail($"the crash child said: {line}");
            }
            Assert.True(_errors.IsEmpty, "the crash child reported: " + string.Join(" | ", _errors));
            Assert.True(last < 0 || last >= firstLevel);
            return last;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
            _lines.Dispose();
        }

        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }
}
