using System.Diagnostics;
using System.Text;
using Engine.Data;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Fuzz;

/// <summary>
/// The loader against damaged copies of the shipped files: each one is either loaded or refused
/// with the loader's own <see cref="DataException"/>; nothing else escapes, and no file keeps it
/// busy for long. Accepted scenes are also created, which must not fail either.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LoaderFuzzTests(FuzzContent content, ITestOutputHelper output) : IClassFixture<FuzzContent>
{
    private const int Seed = 20251223;
    private const int Cases = 2400;

    // A file that takes longer than this is loaded again; only a second slow load counts, so a
    // pause of the machine (a collection, a busy neighbour) cannot fail the run.
    private static readonly TimeSpan SlowLoad = TimeSpan.FromSeconds(1);

    // A case still running after this is a hang; it is far above any real load so that it never
    // trips on a slow machine.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    private sealed record Case(int Number, string File, string Operator, string Text);

    private sealed record Outcome(Case Case, Exception? Error, List<string> CreationFaults, TimeSpan Elapsed);

    [Fact]
    public void Damaged_content_files_are_loaded_or_refused_with_the_loaders_message_and_never_hang()
    {
        List<Case> cases = MakeCases(content);

        var outcomes = new List<Outcome>();
        var faults = new List<string>();
        int running = -1;
        long startedAt = 0;
        Exception? harnessFailure = null;

        // Its own thread with a modest stack: deep nesting must be refused, not overflow the stack
        // of whatever thread loads it; a hang is seen from outside.
        var worker = new Thread(() =>
        {
            try
            {
                foreach (Case c in cases)
                {
                    Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
                    Volatile.Write(ref running, c.Number);
                    Outcome o = Run(content, c);
                    if (o.Elapsed > SlowLoad)
                    {
                        TimeSpan again = Run(content, c).Elapsed;
                        o = o with { Elapsed = again < o.Elapsed ? again : o.Elapsed };
                    }
                    lock (outcomes) outcomes.Add(o);
                }
            }
            catch (Exception e)
            {
                harnessFailure = e;
            }
            finally
            {
                Volatile.Write(ref running, -2);
            }
        }, maxStackSize: 1024 * 1024) { IsBackground = true, Name = "loader fuzz" };
        worker.Start();
        while (!worker.Join(100))
        {
            int now = Volatile.Read(ref running);
            if (now >= 0 && Stopwatch.GetElapsedTime(Volatile.Read(ref startedAt)) > HangLimit)
            {
                Case c = cases[now];
                Assert.Fail($"case {c.Number} ({c.Operator} on {c.File}) has been loading for over {HangLimit.TotalSeconds} s:\n{Excerpt(c.Text)}");
            }
        }
        Assert.Null(harnessFailure);

        foreach (Outcome o in outcomes)
        {
            Case c = o.Case;
            string what = $"case {c.Number} ({c.Operator} on {c.File})";
            if (o.Error is not null and not DataException)
                faults.Add($"{what} threw {o.Error.GetType().Name}: {o.Error}\n{Excerpt(c.Text)}");
            else if (o.Error is DataException d && !WellFormed(d))
                faults.Add($"{what} was refused with a message that does not name the file and place: {d.Message}");
            else if (o.Error is DataException { InnerException: NullReferenceException or IndexOutOfRangeException or InvalidCastException or ArgumentOutOfRangeException } wrapped)
                faults.Add($"{what} was refused, but only after a fault inside: {wrapped.InnerException}\n{Excerpt(c.Text)}");
            // A repeated key is ambiguous (which value did the designer mean?); only the project
            // settings' free sections, kept for other modules as they are, may hold one.
            if (o.Error is null && c.Operator == "duplicate-key" && c.File != "project.json")
                faults.Add($"{what} was accepted with a key given twice:\n{Excerpt(c.Text)}");
            foreach (string f in o.CreationFaults) faults.Add($"{what} was accepted but its creation failed: {f}");
            if (o.Elapsed > SlowLoad) faults.Add($"{what} took {o.Elapsed.TotalMilliseconds:F0} ms twice in a row\n{Excerpt(c.Text)}");
        }

        Report(outcomes);
        Assert.True(faults.Count == 0, $"{faults.Count} of {outcomes.Count} damaged files went wrong:\n\n" + string.Join("\n\n", faults.Take(12)));
        Assert.Equal(Cases, outcomes.Count);
    }

    /// <summary>
    /// The cases of a run, all drawn from one seed: every file kind gets a share (scenes more than
    /// their number, since they are the biggest and reach everything else), every operator is used.
    /// </summary>
    private static List<Case> MakeCases(FuzzContent content)
    {
        var random = new Random(Seed);
        var mutator = new ContentMutator(random, content.Files);
        var byKind = content.Files.GroupBy(FuzzContent.KindOf).ToDictionary(g => g.Key, g => g.ToList());
        (FuzzContent.FileKind Kind, int Weight)[] shares =
        [
            (FuzzContent.FileKind.Scene, 25), (FuzzContent.FileKind.Template, 35), (FuzzContent.FileKind.Asset, 32),
            (FuzzContent.FileKind.BuildList, 4), (FuzzContent.FileKind.ProjectSettings, 4),
        ];
        int total = shares.Sum(s => s.Weight);
        var cases = new List<Case>(Cases);
        for (int i = 0; i < Cases; i++)
        {
            int roll = random.Next(total);
            FuzzContent.FileKind kind = shares.First(s => (roll -= s.Weight) < 0).Kind;
            List<string> files = byKind[kind];
            string file = files[random.Next(files.Count)];
            var (op, text) = mutator.Mutate(content.Text(file), file);
            cases.Add(new Case(i, file, op, text));
        }
        return cases;
    }

    private static Outcome Run(FuzzContent content, Case c)
    {
        long start = Stopwatch.GetTimestamp();
        Exception? error = content.Load(c.File, c.Text, out List<string> creationFaults);
        return new Outcome(c, error, creationFaults, Stopwatch.GetElapsedTime(start));
    }

    /// <summary>A refusal reads "file: json path: problem" and names a content file.</summary>
    private static bool WellFormed(DataException d) =>
        d.File.Length > 0 && !Path.IsPathRooted(d.File) && d.JsonPath.StartsWith('$') && d.Problem.Length > 0
        && d.Message == $"{d.File}: {d.JsonPath}: {d.Problem}";

    private void Report(List<Outcome> outcomes)
    {
        var text = new StringBuilder();
        text.AppendLine($"{outcomes.Count} cases, seed {Seed}, {outcomes.Sum(o => o.Elapsed.TotalSeconds):F1} s of loading");
        foreach (var g in outcomes.GroupBy(o => o.Case.Operator).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            text.AppendLine($"  {g.Key,-20} {g.Count(),5} cases: {g.Count(o => o.Error is null),5} loaded, {g.Count(o => o.Error is DataException),5} refused");
        }
        foreach (Outcome o in outcomes.OrderByDescending(o => o.Elapsed).Take(3))
        {
            text.AppendLine($"  slowest: {o.Elapsed.TotalMilliseconds:F0} ms, case {o.Case.Number} ({o.Case.Operator} on {o.Case.File})");
        }
        output.WriteLine(text.ToString());
    }

    private static string Excerpt(string text) => text.Length <= 400 ? text : text[..400] + $"... ({text.Length} characters)";
}
