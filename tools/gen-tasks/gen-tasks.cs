// Writes the task library's families of 0 to 8 arguments into sdk/tasks/: the contracts, the plain,
// asynchronous and tickable tasks, the task assets and the factories.
//   dotnet run tools/gen-tasks/gen-tasks.cs              write the files
//   dotnet run tools/gen-tasks/gen-tasks.cs -- --check   exit 1 and name the files that differ
// Run from anywhere inside the repository. The generated files are checked in; edit this template,
// not them. Hand-written parts of the library (Util, TDebug, TaskAssetBase, the waits) live beside them.
using System.Text;

// Everything written or compared hangs off this folder, found by walking up from the working
// directory.
string root = FindRoot(Directory.GetCurrentDirectory());
string outDir = Path.Combine(root, "sdk", "tasks");
// Only the exact text --check, at any position, selects comparing; without it the run writes.
bool check = args.Contains("--check");

// Every text is built in memory before the loop below touches the disk, so an exception in a
// template leaves the checked-in files as they were. Both modes know only the files listed here: a
// new family needs an entry, and a file dropped from the list is neither checked nor deleted.
var files = new List<(string Name, string Text)>
{
    ("ITask.cs", Contract(arrays: false, async: false)),
    ("ITaskArray.cs", Contract(arrays: true, async: false)),
    ("ITaskAsync.cs", Contract(arrays: false, async: true)),
    ("ITaskArrayAsync.cs", Contract(arrays: true, async: true)),
    ("KTask.cs", PlainTasks(arrays: false)),
    ("KTaskTArray.cs", PlainTasks(arrays: true)),
    ("KTaskAsync.cs", AsyncTasks(arrays: false)),
    ("KTaskAsyncTArray.cs", AsyncTasks(arrays: true)),
    ("KTaskEveryFrame.cs", TickableTasks(Rhythm.EveryFrame, arrays: false)),
    ("KTaskEveryFrameTArray.cs", TickableTasks(Rhythm.EveryFrame, arrays: true)),
    ("KTaskEveryXFrame.cs", TickableTasks(Rhythm.EveryXFrame, arrays: false)),
    ("KTaskEveryXFrameTArray.cs", TickableTasks(Rhythm.EveryXFrame, arrays: true)),
    ("KTaskEveryXSecond.cs", TickableTasks(Rhythm.EveryXSecond, arrays: false)),
    ("KTaskEveryXSecondTArray.cs", TickableTasks(Rhythm.EveryXSecond, arrays: true)),
    ("TaskAsset.cs", TaskAssets(arrays: false)),
    ("TaskAssetTArray.cs", TaskAssets(arrays: true)),
    ("NormalFactory.cs", NormalFactory()),
    ("AsyncFactory.cs", AsyncFactory()),
    ("TickableFactory.cs", TickableFactory()),
};

var stale = new List<string>();
foreach (var (name, text) in files)
{
    string path = Path.Combine(outDir, name);
    // Forward slashes give the same report on every system.
    string rel = Path.GetRelativePath(root, path).Replace('\\', '/');
    if (check)
    {
        // A checkout may have turned the line ends into CRLF, so they are brought back to the LF
        // that FileWriter produces before comparing. A missing file gives null, which equals no
        // text and is reported as stale too.
        string? current = File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n") : null;
        if (current != text) stale.Add(rel);
        continue;
    }
    // The folder sdk/tasks must exist already, since WriteAllText does not create it.
    File.WriteAllText(path, text);
    Console.WriteLine("wrote " + rel);
}
if (check)
{
    if (stale.Count == 0)
    {
        Console.WriteLine($"up to date: {files.Count} generated files");
        return 0;
    }
    foreach (string s in stale) Console.WriteLine("stale: " + s);
    Console.WriteLine("run: dotnet run tools/gen-tasks/gen-tasks.cs");
    // The exit code is what a script can act on; the lines above tell a person which files to
    // regenerate.
    return 1;
}
return 0;

// ---- families -------------------------------------------------------------------------------

static string Contract(bool arrays, bool async)
{
    string name = Names.Contract(arrays, async);
    // IEnumerator is the only type in these interfaces that needs a using, and only the
    // asynchronous ones return it.
    var f = new FileWriter(async ? ["System.Collections"] : []);
    // One file holds the whole family. Without arrays that is ITask, then ITask<T1> up to eight
    // type parameters, nine interfaces in all; with arrays it starts at ITaskArray<T1> and has
    // eight.
    foreach (Arity a in Arity.All(arrays))
    {
        f.Doc(async
            ? $"A task{a.OfArguments} whose run is a multi-frame routine; the caller starts it on a behaviour or yields it."
            : $"A task{a.OfArguments} that runs at once.");
        f.Line($"public interface {name}{a.TypeParams}");
        f.Open();
        f.Line(async ? $"IEnumerator ExecuteAsync({a.Params});" : $"void Execute({a.Params});");
        f.Close();
    }
    return f.ToString();
}

// Emits one class per arity that implements the matching interface from Contract. For two
// arguments the head reads KTask<T1, T2> : ITask<T1, T2>, ISetStartCondition, and Execute(T1 t1,
// T2 t2) hands t1 and t2 to the callback.
static string PlainTasks(bool arrays)
{
    string name = arrays ? "KTaskTArray" : "KTask";
    var f = new FileWriter("Engine", "VorlaSDK.CoreDataLib", "VorlaSDK.PredicateLib");
    foreach (Arity a in Arity.All(arrays))
    {
        // The callback carries the same type parameters as the class, so the arguments of Execute
        // fit its Invoke unchanged.
        string callback = Names.Callback(arrays, async: false) + a.TypeParams;
        f.Doc($"A plain task{a.OfArguments}: each run calls its callback at once when the start condition holds (an unset one holds).");
        f.Line($"public class {name}{a.TypeParams} : {Names.Contract(arrays, async: false)}{a.TypeParams}, ISetStartCondition");
        f.Open();
        f.Line("public ICondition? startCondition;");
        f.Blank();
        f.Line($"public {callback}? kDelegate;");
        f.Blank();
        f.Line("/// <param name=\"kDelegate\">The callback; a task without one does nothing.</param>");
        f.Line("/// <param name=\"monoDB\">Names the debug context only; not kept.</param>");
        f.Line($"public {name}({callback}? kDelegate, Behaviour? monoDB = null)");
        f.Open();
        f.Line("this.kDelegate = kDelegate;");
        f.Close(blankAfter: true);
        // The constructor does not keep its Behaviour, so the setters have no field to name and
        // get the literal null; the asynchronous and tickable classes pass their executioner.
        StartConditionSetters(f, "null");
        f.Line($"public void Execute({a.Params})");
        f.Open();
        // The condition is tested anew on each run, and the callback field is read then too, so
        // replacing either affects the next run.
        f.Line($"if (Util.Validate(startCondition, null)) kDelegate?.Invoke({a.Args});");
        f.Close(blankAfter: false);
        f.Close();
    }
    return f.ToString();
}

// The emitted class splits its run in two: ExecuteAsync is an ordinary method that checks the
// executioner when it is called, while Run is an iterator whose body waits until someone steps it.
// Merging them would put a yield into ExecuteAsync and delay the missing-executioner exception
// until the first step.
static string AsyncTasks(bool arrays)
{
    string name = arrays ? "KTaskAsyncTArray" : "KTaskAsync";
    var f = new FileWriter("System.Collections", "Engine", "Engine.Routines", "VorlaSDK.CoreDataLib", "VorlaSDK.PredicateLib");
    foreach (Arity a in Arity.All(arrays))
    {
        string callback = Names.Callback(arrays, async: true) + a.TypeParams;
        f.Doc($"An asynchronous task{a.OfArguments}: its run tests the start condition, starts the callback's routine on the executioner and, with waitForCompletion, lasts until that routine has ended.");
        f.Line($"public class {name}{a.TypeParams} : {Names.Contract(arrays, async: true)}{a.TypeParams}, ISetStartCondition");
        f.Open();
        f.Line("public ICondition? startCondition;");
        f.Blank();
        f.Line("public bool waitForCompletion;");
        f.Blank();
        f.Line($"public {callback}? asyncDelegate;");
        f.Blank();
        f.Line("/// <summary>Hosts the callback's routine.</summary>");
        f.Line("public Behaviour? executioner;");
        f.Blank();
        f.Line($"public {name}(bool waitForCompletion, {callback}? asynDelegate, Behaviour? executioner)");
        f.Open();
        f.Line("this.waitForCompletion = waitForCompletion;");
        // The parameter is spelled asynDelegate and the field asyncDelegate, so this assignment
        // needs no this. Callers using a named argument have to write the parameter's spelling.
        f.Line("asyncDelegate = asynDelegate;");
        f.Line("this.executioner = executioner;");
        f.Close(blankAfter: true);
        StartConditionSetters(f, "executioner");
        f.Line("/// <summary>");
        f.Line("/// The run, for the caller to start on a behaviour or yield; the start condition is tested when it");
        f.Line("/// first runs. Without a live executioner it is tested at once instead: a run that would start");
        f.Line("/// nothing (the condition fails, or there is no callback) ends quietly, and only one that would");
        f.Line("/// really start the callback's routine is refused.");
        f.Line("/// </summary>");
        f.Line("/// <exception cref=\"InvalidOperationException\">No live executioner for a run that would start the callback's routine (<see cref=\"Msg.NoExecutionerMonoErr\"/>).</exception>");
        f.Line($"public IEnumerator ExecuteAsync({a.Params})");
        f.Open();
        f.Line("if (!executioner.Exists())");
        f.Open();
        // The quiet ending is decided before the throw. With a failing condition or no callback
        // the caller gets an ended routine, which it can start or yield like any other.
        f.Line("if (!Util.Validate(startCondition, null) || asyncDelegate is null) return Util.Ended();");
        f.Line("TDebug.Throw(Msg.NoExecutionerMonoErr, null);");
        f.Close(blankAfter: false);
        // ArgsAfter brings its own comma: this becomes Run(executioner) for no arguments and
        // Run(executioner, t1, t2) for two. The executioner is passed as a parameter, so a run
        // keeps the one it was created with even if the field changes before it starts.
        f.Line($"return Run(executioner{a.ArgsAfter});");
        f.Close(blankAfter: true);
        f.Line($"private IEnumerator Run(Behaviour runner{a.ParamsAfter})");
        f.Open();
        f.Line("if (!Util.Validate(startCondition, runner)) yield break;");
        f.Line($"IEnumerator? body = asyncDelegate?.Invoke({a.Args});");
        // Covers both a missing callback and a callback that returned null, neither of which
        // leaves anything to start.
        f.Line("if (body is null) yield break;");
        f.Line("Routine started = runner.StartRoutine(body);");
        // A routine that is already done when StartRoutine returns is not yielded, and the run
        // goes straight on.
        f.Line("if (waitForCompletion && !started.IsDone) yield return started;");
        f.Line("// A callback's routine that failed fails this run too, so a caller chaining on it stops.");
        // Without waitForCompletion this test comes right after the start, so it sees only a
        // failure from the routine's first stretch; a later one does not reach this run.
        f.Line("if (started.Faulted) throw new RoutineFaultedException(started);");
        f.Close(blankAfter: false);
        f.Close();
    }
    return f.ToString();
}

// The three rhythms share one skeleton and differ in the constructor, the interval checks and the
// wait inside the loop. In the emitted class ExecuteAsync checks and calls Run, Run tests the
// start condition and starts Repeat on the executioner, and Repeat loops until the stop condition
// holds.
static string TickableTasks(Rhythm rhythm, bool arrays)
{
    // The default arms in this method do not share one meaning. Here, in the wording, the
    // constructor and the final wait they stand for EveryXSecond; in rhythmErr and the pace values
    // they stand for EveryFrame. A further rhythm needs an arm of its own in each switch, or it
    // gets a mix of the two.
    string baseName = rhythm switch { Rhythm.EveryFrame => "KTaskEveryFrame", Rhythm.EveryXFrame => "KTaskEveryXFrame", _ => "KTaskEveryXSecond" };
    string name = baseName + (arrays ? "TArray" : "");
    var usings = new List<string> { "System.Collections", "Engine" };
    // Added at this point to keep the using list in alphabetical order.
    if (rhythm == Rhythm.EveryXSecond) usings.Add("Engine.Data");
    usings.AddRange(["Engine.Routines", "VorlaSDK.CoreDataLib", "VorlaSDK.PredicateLib"]);
    var f = new FileWriter(usings.ToArray());
    string every = rhythm switch { Rhythm.EveryFrame => "every frame", Rhythm.EveryXFrame => "every frameInterval frames", _ => "every secondInterval seconds" };
    foreach (Arity a in Arity.All(arrays))
    {
        // The callback is a plain one although the class implements the asynchronous contract: the
        // run spans frames, each call to the callback does not.
        string callback = Names.Callback(arrays, async: false) + a.TypeParams;
        f.Doc($"A tickable task{a.OfArguments}: once its run starts (and the start condition holds) it calls the callback at once and then {every}, until the stop condition holds; the stop condition is tested before each call, never during a wait. An unset stop condition holds, so such a run ends before its first call.");
        f.Line($"public class {name}{a.TypeParams} : {Names.Contract(arrays, async: true)}{a.TypeParams}, ISetStartCondition, ISetStopCondition");
        f.Open();
        f.Line("public ICondition? startCondition;");
        f.Blank();
        f.Line("public ICondition? stopCondition;");
        f.Blank();
        f.Line("public bool waitForCompletion;");
        f.Blank();
        f.Line($"public {callback}? kDelegate;");
        f.Blank();
        if (rhythm == Rhythm.EveryXFrame)
        {
            f.Line("/// <summary>Frames between calls; at least 1 (1 is every frame).</summary>");
            f.Line("public int frameInterval;");
            f.Blank();
        }
        if (rhythm == Rhythm.EveryXSecond)
        {
            f.Line("/// <summary>Whether the interval counts unscaled time (the wait is built at construction).</summary>");
            f.Line("public bool isRealtime;");
            f.Blank();
            f.Line("/// <summary>The interval's wait, built once at construction and yielded by every run.</summary>");
            f.Line("[RuntimeOnly]");
            f.Line("public WaitInstruction? waitSec;");
            f.Blank();
        }
        f.Line("/// <summary>Hosts the repeating routine.</summary>");
        f.Line("public Behaviour? executioner;");
        f.Blank();
        // Each case opens the constructor's block and the shared lines after the switch fill and
        // close it, so every case has to call Open exactly once.
        switch (rhythm)
        {
            case Rhythm.EveryFrame:
                f.Line($"public {name}(bool waitForCompletion, {callback}? kDelegate, Behaviour? executioner)");
                f.Open();
                break;
            case Rhythm.EveryXFrame:
                f.Line("/// <exception cref=\"InvalidOperationException\"><paramref name=\"frameInterval\"/> is below 1 (<see cref=\"Msg.FrameErr\"/>).</exception>");
                f.Line($"public {name}(bool waitForCompletion, int frameInterval, {callback}? kDelegate, Behaviour? executioner)");
                f.Open();
                // Comes before the assignments, so a bad interval throws before any field is set.
                f.Line("TDebug.CheckFrameIntervalData(frameInterval, executioner);");
                f.Line("this.frameInterval = frameInterval;");
                break;
            default:
                f.Line("/// <exception cref=\"InvalidOperationException\"><paramref name=\"secondInterval\"/> is not greater than 0 (<see cref=\"Msg.SecondErr\"/>).</exception>");
                f.Line($"public {name}(bool waitForCompletion, bool isRealtime, float secondInterval, {callback}? kDelegate, Behaviour? executioner)");
                f.Open();
                f.Line("TDebug.CheckTimeData(secondInterval, executioner);");
                f.Line("this.isRealtime = isRealtime;");
                // The wait is fixed here. Setting isRealtime later does not rebuild it and changes
                // only which message ExecuteAsync picks when waitSec is null.
                f.Line("waitSec = isRealtime ? Wait.RealSeconds(secondInterval) : Wait.Seconds(secondInterval);");
                break;
        }
        f.Line("this.waitForCompletion = waitForCompletion;");
        f.Line("this.kDelegate = kDelegate;");
        f.Line("this.executioner = executioner;");
        f.Close(blankAfter: true);
        StartConditionSetters(f, "executioner");
        f.Line("public void SetStopCondition(GamePredicate predicate) => Util.SetCondition(ref stopCondition, predicate, executioner);");
        f.Blank();
        f.Line("public void SetStopCondition(GamePredicateDelegate predicate) => Util.SetCondition(ref stopCondition, predicate, executioner);");
        f.Blank();
        f.Line("/// <summary>The run, for the caller to start on a behaviour or yield; the repetition runs on the executioner.</summary>");
        // Continues the sentence in the exception comment emitted next, so each text starts with a
        // comma or is empty.
        string rhythmErr = rhythm switch
        {
            Rhythm.EveryXFrame => ", or frameInterval below 1 (<see cref=\"Msg.FrameErr\"/>)",
            Rhythm.EveryXSecond => ", or no interval wait",
            _ => "",
        };
        f.Line($"/// <exception cref=\"InvalidOperationException\">No live executioner for a run whose start condition holds (<see cref=\"Msg.NoExecutionerMonoErr\"/>){rhythmErr}.</exception>");
        f.Line($"public IEnumerator ExecuteAsync({a.Params})");
        f.Open();
        // The interval is read and checked once per run, so a run cannot be left without a wait.
        (string paceValue, string paceParam, string paceArg) = rhythm switch
        {
            Rhythm.EveryXFrame => (", frameInterval", ", int frames", ", frames"),
            Rhythm.EveryXSecond => (", waitSec", ", WaitInstruction wait", ", wait"),
            _ => ("", "", ""),
        };
        // The constructor checked this already, but frameInterval is a public field and may have
        // changed since. The check stands ahead of the executioner and start-condition tests, so a
        // bad interval is refused even when the run would have started nothing.
        if (rhythm == Rhythm.EveryXFrame) f.Line("TDebug.CheckFrameIntervalData(frameInterval, executioner);");
        if (rhythm == Rhythm.EveryXSecond) f.Line("if (waitSec is null) TDebug.Throw(isRealtime ? Msg.InvalidWaitSecRT : Msg.InvalidWaitSec, executioner);");
        // A run whose start condition fails starts nothing, so it needs no executioner; one that holds
        // starts the repetition on it, callback or not.
        f.Line("if (!executioner.Exists())");
        f.Open();
        f.Line("if (!Util.Validate(startCondition, null)) return Util.Ended();");
        f.Line("TDebug.Throw(Msg.NoExecutionerMonoErr, null);");
        f.Close(blankAfter: false);
        // The pace text sits between the executioner and the arguments. For EveryXFrame with two
        // arguments the call is Run(executioner, frameInterval, t1, t2), and the matching heads
        // begin Run(Behaviour runner, int frames, T1 t1, T2 t2). The interval is thereby copied
        // into the run, and changing the field leaves a running repetition alone.
        f.Line($"return Run(executioner{paceValue}{a.ArgsAfter});");
        f.Close(blankAfter: true);
        f.Line($"private IEnumerator Run(Behaviour runner{paceParam}{a.ParamsAfter})");
        f.Open();
        f.Line("if (!Util.Validate(startCondition, runner)) yield break;");
        // The repetition is a second routine, hosted by the executioner, while Run itself belongs
        // to whoever started or yielded it. With waitForCompletion off, Run ends here and the
        // repetition carries on.
        f.Line($"Routine repeat = runner.StartRoutine(Repeat(runner{paceArg}{a.ArgsAfter}));");
        f.Line("if (waitForCompletion && !repeat.IsDone) yield return repeat;");
        f.Line("if (repeat.Faulted) throw new RoutineFaultedException(repeat);");
        f.Close(blankAfter: true);
        f.Line($"private IEnumerator Repeat(Behaviour runner{paceParam}{a.ParamsAfter})");
        f.Open();
        // An unset stop condition counts as holding, so the loop body is then never entered.
        f.Line("while (!Util.Validate(stopCondition, runner))");
        f.Open();
        // The field is read on each turn, so a callback replaced during the run is used from the
        // next call on. Without a callback the loop still waits and repeats until it is stopped.
        f.Line($"kDelegate?.Invoke({a.Args});");
        switch (rhythm)
        {
            case Rhythm.EveryFrame: f.Line("yield return null;"); break;
            // With frames = 3 the routine yields three times between calls, so calls fall on
            // frames 0, 3, 6; with 1 it behaves as EveryFrame. A value of 0 would never yield and
            // would hang the frame, which is why ExecuteAsync checks for at least 1.
            case Rhythm.EveryXFrame: f.Line("for (int i = 0; i < frames; i++) yield return null;"); break;
            default: f.Line("yield return wait;"); break;
        }
        f.Close(blankAfter: false);
        f.Close(blankAfter: false);
        f.Close();
    }
    return f.ToString();
}

// In the emitted class PlanRun settles the run mode once, and Run then goes to PlainPass,
// AsyncPass or TickableRun by that plan. Execute handles a Normal run itself without any routine
// and starts Run for the other modes; ExecuteAsync hands Run to the caller.
static string TaskAssets(bool arrays)
{
    string name = arrays ? "TaskAssetTArray" : "TaskAsset";
    var f = new FileWriter("System.Collections", "Engine", "Engine.Routines", "VorlaSDK.CoreDataLib");
    foreach (Arity a in Arity.All(arrays))
    {
        string plain = Names.Contract(arrays, async: false) + a.TypeParams;
        string async = Names.Contract(arrays, async: true) + a.TypeParams;
        string self = name + a.TypeParams;
        // The branches for N == 0 in this loop apply to TaskAsset alone, because the array family
        // starts at one argument. The generic classes therefore get no menu entry, file name or
        // remark about stored class names.
        f.Doc(a.N == 0
            ? "A designer task asset: a list of plain tasks and a list of asynchronous ones, a start and a stop condition and a run mode (Normal, Async or Tickable). Run a prepared copy (GetPrepared), never the shared asset."
            : $"A task asset whose runs pass{a.OfArgumentsPassed} to every task; otherwise as <see cref=\"TaskAsset\"/>. Its lists are filled in code.");
        if (a.N == 0)
        {
            f.Line("[AuthoringMenu(\"VorlaSDK/Data/Experimental/Task/0 Item/Create Zero parameter task\")]");
        }
        f.Line($"public class {self} : TaskAssetBase");
        f.Open();
        if (a.N == 0)
        {
            f.Line("public const string DefaultFileName = \"New Task\";");
            f.Blank();
        }
        string stored = a.N == 0 ? " Stored with each entry's class name: never rename a class once assets use it." : "";
        f.Line($"/// <summary>Plain tasks, run by Normal and Tickable runs.{stored}</summary>");
        f.Line($"public List<{plain}?>? tasks = new();");
        f.Blank();
        f.Line($"/// <summary>Asynchronous tasks, run by Async runs.{stored}</summary>");
        f.Line($"public List<{async}?>? asyncTasks = new();");
        f.Blank();
        f.Line("/// <exception cref=\"InvalidOperationException\">A tickable rhythm with an unusable interval (<see cref=\"Msg.FrameErr\"/>, <see cref=\"Msg.SecondErr\"/>).</exception>");
        f.Line($"public override {self} GetPrepared(Behaviour mono)");
        f.Open();
        f.Line($"var copy = PrepareCopy<{self}>(mono);");
        // The prepared copy gets lists of its own, so adding or removing entries there leaves the
        // asset's lists unchanged. The copying is shallow: both lists hold the same task objects.
        // A null list stays null, which the passes below accept.
        f.Line($"copy.tasks = tasks is null ? null : new List<{plain}?>(tasks);");
        f.Line($"copy.asyncTasks = asyncTasks is null ? null : new List<{async}?>(asyncTasks);");
        f.Line("return copy;");
        f.Close(blankAfter: true);
        f.Line("/// <summary>A Normal run runs at once and finishes; Async and Tickable runs start on <see cref=\"KTaskAsset.mono\"/>.</summary>");
        f.Line("/// <exception cref=\"InvalidOperationException\">An Async or Tickable run of an unprepared asset (<see cref=\"Msg.InvalidAssetInRuntimeErr\"/>), or an unusable tickable interval.</exception>");
        // ParamsBefore ends in a comma because the optional callback follows: Execute(T1 t1,
        // OnDoAnything? OnFinish = null) for one argument, and just the callback for none.
        f.Line($"public void Execute({a.ParamsBefore}OnDoAnything? OnFinish = null)");
        f.Open();
        f.Line("RunPlan plan = PlanRun();");
        f.Line("if (plan.Type == TaskType.Normal)");
        f.Open();
        f.Line($"PlainPass({a.Args});");
        f.Line("Finish(OnFinish);");
        f.Line("return;");
        f.Close(blankAfter: false);
        // The null-forgiving mark relies on PlanRun, which refuses an Async or Tickable run of an
        // unprepared asset before this point.
        f.Line($"plan.Mono!.StartRoutine(Run(plan, {a.ArgsBefore}OnFinish));");
        f.Close(blankAfter: true);
        f.Line("/// <summary>");
        f.Line("/// The run as a routine; it ends when the run has finished and <paramref name=\"OnFinish\"/> and the");
        f.Line("/// event were called. When an entry's routine ends by an exception the run stops there, calls");
        f.Line("/// neither, and ends as faulted itself, so whoever waits for it can tell.");
        f.Line("/// </summary>");
        f.Line("/// <exception cref=\"InvalidOperationException\">As <see cref=\"Execute\"/>.</exception>");
        // An ordinary method, not an iterator, so PlanRun and its exceptions happen at the call,
        // while the tasks wait until the returned routine is stepped.
        f.Line($"public IEnumerator ExecuteAsync({a.ParamsBefore}OnDoAnything? OnFinish = null) => Run(PlanRun(), {a.ArgsBefore}OnFinish);");
        f.Blank();
        f.Line($"private IEnumerator Run(RunPlan plan, {a.ParamsBefore}OnDoAnything? onFinish)");
        f.Open();
        f.Line("if (plan.Type == TaskType.Tickable)");
        f.Open();
        // TickableRun ends as soon as it has started its cycle unless waitForCompletion is set.
        // Without that flag the finish below is reported while the cycle is still repeating.
        f.Line($"Routine run = plan.Mono!.StartRoutine(TickableRun(plan{a.ArgsAfter}));");
        f.Line("if (!run.IsDone) yield return run;");
        f.Line("if (run.Faulted) throw new RoutineFaultedException(run);");
        f.Close(blankAfter: false);
        f.Line("else if (plan.Type == TaskType.Async)");
        f.Open();
        f.Line($"Routine pass = plan.Mono!.StartRoutine(AsyncPass(plan.Mono{a.ArgsAfter}));");
        f.Line("if (!pass.IsDone) yield return pass;");
        f.Line("if (pass.Faulted) throw new RoutineFaultedException(pass);");
        f.Close(blankAfter: false);
        // Reached only through ExecuteAsync, since Execute deals with Normal runs before it gets
        // to Run.
        f.Line("else if (plan.Type == TaskType.Normal)");
        f.Open();
        f.Line($"PlainPass({a.Args});");
        f.Close(blankAfter: false);
        // Also reached when the start condition failed or the list was empty, because the passes
        // then simply end. Only an exception skips it.
        f.Line("Finish(onFinish);");
        f.Close(blankAfter: true);
        f.Line($"private void PlainPass({a.Params})");
        f.Open();
        f.Line("if (!Util.Validate(startCondition, mono)) return;");
        f.Line($"List<{plain}?>? list = tasks;");
        // The list is taken once, so assigning a new one to the field during a pass has no effect
        // on that pass, but Count is read on each turn and an entry a task appends is still run. A
        // null list makes no turns.
        f.Line("for (int i = 0; list is not null && i < list.Count; i++)");
        f.Open();
        f.Line($"{plain}? entry = list[i];");
        f.Line($"if (!Util.IsEmpty(entry)) entry!.Execute({a.Args});");
        f.Close(blankAfter: false);
        f.Close(blankAfter: true);
        f.Line($"private IEnumerator AsyncPass(Behaviour runner{a.ParamsAfter})");
        f.Open();
        f.Line($"List<{async}?>? list = asyncTasks;");
        // The condition is tested first, so it is evaluated even when there is nothing to run.
        f.Line("if (!Util.Validate(startCondition, runner) || list is null || list.Count == 0) yield break;");
        f.Line("for (int i = 0; i < list.Count; i++)");
        f.Open();
        f.Line($"{async}? entry = list[i];");
        f.Line("if (Util.IsEmpty(entry)) continue;");
        f.Line($"IEnumerator? body = entry!.ExecuteAsync({a.Args});");
        f.Line("if (body is null) continue;");
        f.Line("Routine started = runner.StartRoutine(body);");
        // With waitForCompletion the entries run one after another. Without it nothing yields in
        // this loop, so they are all started in the same step and the pass ends.
        f.Line("if (waitForCompletion && !started.IsDone) yield return started;");
        f.Line("// A failed entry ends the pass: no later entry runs, and the run reports no finish.");
        f.Line("if (started.Faulted) throw new RoutineFaultedException(started);");
        f.Close(blankAfter: false);
        f.Close(blankAfter: true);
        f.Line($"private IEnumerator TickableRun(RunPlan plan{a.ParamsAfter})");
        f.Open();
        f.Line($"List<{plain}?>? list = tasks;");
        // An empty list ends the run here; the cycle would otherwise only idle from frame to frame
        // until the stop condition held.
        f.Line("if (!Util.Validate(startCondition, plan.Mono) || list is null || list.Count == 0) yield break;");
        f.Line($"Routine cycle = plan.Mono!.StartRoutine(TickableCycle(plan, list{a.ArgsAfter}));");
        f.Line("if (waitForCompletion && !cycle.IsDone) yield return cycle;");
        f.Line("if (cycle.Faulted) throw new RoutineFaultedException(cycle);");
        f.Close(blankAfter: true);
        f.Line("// The stop condition is tested between passes only, never between the tasks of a pass.");
        f.Line($"private IEnumerator TickableCycle(RunPlan plan, List<{plain}?> list{a.ParamsAfter})");
        f.Open();
        f.Line("while (!Util.Validate(stopCondition, plan.Mono))");
        f.Open();
        f.Line("bool ranAny = false;");
        f.Line("for (int i = 0; i < list.Count; i++)");
        f.Open();
        f.Line($"{plain}? entry = list[i];");
        // Entries are looked at afresh in every pass, so an empty one is skipped without a wait of
        // its own.
        f.Line("if (Util.IsEmpty(entry)) continue;");
        f.Line("ranAny = true;");
        f.Line($"entry!.Execute({a.Args});");
        // The wait follows each task, not each pass. Three tasks with an interval of 2 frames take
        // 6 frames for one pass, and the wait after the last task separates it from the next pass.
        f.Line("if (plan.Rhythm == TickableType.XSeconds) yield return plan.SecondsWait;");
        f.Line("else if (plan.Rhythm == TickableType.XFrames) for (int frame = 0; frame < plan.Frames; frame++) yield return null;");
        // This else belongs to the XFrames test on the line before; the for loop between them
        // contains no if that could claim it.
        f.Line("else yield return null;");
        f.Close(blankAfter: false);
        f.Line("// A pass of only empty entries still gives the frame back instead of spinning in it.");
        f.Line("if (!ranAny) yield return null;");
        f.Close(blankAfter: false);
        f.Close(blankAfter: false);
        f.Close();
    }
    return f.ToString();
}

static string NormalFactory()
{
    var f = new FileWriter("VorlaSDK.CoreDataLib");
    f.Doc("Makes plain tasks (<see cref=\"TaskFactory.Get\"/>). Each operation hands back the task and, as <c>conditionSetter</c>, the same object as its start-condition setter.");
    f.Line("[Serializable]");
    f.Line("public class NormalFactory");
    f.Open();
    // Declared outside both loops, so only the very first operation goes without a blank line
    // before it, and the array operations are still set apart from the plain ones.
    bool first = true;
    foreach (bool arrays in new[] { false, true })
    {
        foreach (Arity a in Arity.All(arrays))
        {
            if (!first) f.Blank();
            first = false;
            string task = (arrays ? "KTaskTArray" : "KTask") + a.TypeParams;
            // For one argument this gives KTask<T1> GetTask<T1>(out ISetStartCondition
            // conditionSetter, OnDoAnything<T1> kDelegate). The name and the argument order are
            // what callers compile against, so a change here breaks them after the next
            // generation.
            f.Line($"public {task} {(arrays ? "GetTaskTArray" : "GetTask")}{a.TypeParams}(out ISetStartCondition conditionSetter, {Names.Callback(arrays, false)}{a.TypeParams} kDelegate)");
            f.Open();
            f.Line($"var task = new {task}(kDelegate);");
            f.Line("conditionSetter = task;");
            f.Line("return task;");
            f.Close(blankAfter: false);
        }
    }
    f.Close();
    return f.ToString();
}

static string AsyncFactory()
{
    var f = new FileWriter("Engine", "VorlaSDK.CoreDataLib");
    f.Doc("Makes asynchronous tasks with the factory's waitForCompletion (<see cref=\"TaskFactory.GetAsync\"/>). Each operation takes the task's executioner; when that is null the factory's own is used. Loadable as a plain record of a behaviour's data.");
    f.Line("[Serializable]");
    f.Line("public class AsyncFactory");
    f.Open();
    f.Line("/// <summary>Hosts the tasks' routines when an operation is given no executioner.</summary>");
    f.Line("public Behaviour? executioner;");
    f.Blank();
    f.Line("public bool waitForCompletion;");
    f.Blank();
    f.Line("public AsyncFactory(Behaviour? executioner, bool waitForCompletion)");
    f.Open();
    f.Line("this.executioner = executioner;");
    f.Line("this.waitForCompletion = waitForCompletion;");
    f.Close(blankAfter: true);
    f.Line("// For data files.");
    // Parameterless and private: code has to go through the constructor above and supply both
    // values.
    f.Line("private AsyncFactory()");
    f.Open();
    f.Close(blankAfter: false);
    foreach (bool arrays in new[] { false, true })
    {
        foreach (Arity a in Arity.All(arrays))
        {
            // Members precede the operations in this class, so each one, the first included,
            // starts with a blank line; the constructor above closes without one for that reason.
            f.Blank();
            string task = (arrays ? "KTaskAsyncTArray" : "KTaskAsync") + a.TypeParams;
            f.Line($"public {task} {(arrays ? "GetTaskTArray" : "GetTask")}{a.TypeParams}(out ISetStartCondition conditionSetter, {Names.Callback(arrays, true)}{a.TypeParams} asyncDelegate, Behaviour? executioner)");
            f.Open();
            // The operation's executioner wins and the factory's fills in for null; when both are
            // null the task is still made. The parameter hides the field of the same name, hence
            // this. waitForCompletion is copied at creation, so changing the factory later affects
            // only tasks made afterwards.
            f.Line($"var task = new {task}(waitForCompletion, asyncDelegate, executioner ?? this.executioner);");
            f.Line("conditionSetter = task;");
            f.Line("return task;");
            f.Close(blankAfter: false);
        }
    }
    f.Close();
    return f.ToString();
}

static string TickableFactory()
{
    var f = new FileWriter("Engine", "VorlaSDK.CoreDataLib");
    f.Doc("Makes tickable tasks with the factory's executioner and waitForCompletion (<see cref=\"TaskFactory.GetTickable\"/>), in the three rhythms. Each operation hands back the task and the same object as its start- and stop-condition setters. Loadable as a plain record of a behaviour's data.");
    f.Line("[Serializable]");
    f.Line("public class TickableFactory");
    f.Open();
    f.Line("public Behaviour? executioner;");
    f.Blank();
    f.Line("public bool waitForCompletion;");
    f.Blank();
    f.Line("public TickableFactory(Behaviour? executioner, bool waitForCompletion)");
    f.Open();
    f.Line("this.executioner = executioner;");
    f.Line("this.waitForCompletion = waitForCompletion;");
    f.Close(blankAfter: true);
    f.Line("// For data files.");
    f.Line("private TickableFactory()");
    f.Open();
    f.Close(blankAfter: false);
    const string setters = "out ISetStartCondition startConditionSetter, out ISetStopCondition stopConditionSetter";
    foreach (bool arrays in new[] { false, true })
    {
        foreach (Arity a in Arity.All(arrays))
        {
            string callback = Names.Callback(arrays, false) + a.TypeParams;
            string op = (arrays ? "GetTaskTArray" : "GetTask") + a.TypeParams;
            string suffix = (arrays ? "TArray" : "") + a.TypeParams;
            // One row per rhythm: the class to make, the parameters the operation adds, and the
            // same names as constructor arguments. All three operations share one name, so the
            // added parameters are what tells the overloads apart, and their order must match the
            // constructors that TickableTasks emits.
            var shapes = new (string Task, string Extra, string CtorExtra)[]
            {
                ("KTaskEveryFrame" + suffix, "", ""),
                ("KTaskEveryXFrame" + suffix, "int frameInterval, ", "frameInterval, "),
                ("KTaskEveryXSecond" + suffix, "bool isRealtime, float secondInterval, ", "isRealtime, secondInterval, "),
            };
            foreach (var (task, extra, ctorExtra) in shapes)
            {
                f.Blank();
                f.Line($"public {task} {op}({setters}, {extra}{callback} taskDelegate)");
                f.Open();
                // For EveryXFrame this reads new KTaskEveryXFrame(waitForCompletion,
                // frameInterval, taskDelegate, executioner). The extra text ends in a comma when
                // it is not empty, which keeps the list well formed for all three rows.
                f.Line($"var task = new {task}(waitForCompletion, {ctorExtra}taskDelegate, executioner);");
                f.Line("startConditionSetter = task;");
                f.Line("stopConditionSetter = task;");
                f.Line("return task;");
                f.Close(blankAfter: false);
            }
        }
    }
    f.Close();
    return f.ToString();
}

// Emits the two overloads that implement ISetStartCondition, one for each predicate type. monoDB
// is source text, not a value: it is pasted in as the last argument and must be an expression
// valid inside the emitted class. A blank line follows the second overload, so the caller goes on
// with the next member directly.
static void StartConditionSetters(FileWriter f, string monoDB)
{
    f.Line($"public void SetStartCondition(GamePredicate predicate) => Util.SetCondition(ref startCondition, predicate, {monoDB});");
    f.Blank();
    f.Line($"public void SetStartCondition(GamePredicateDelegate predicate) => Util.SetCondition(ref startCondition, predicate, {monoDB});");
    f.Blank();
}

static string FindRoot(string from)
{
    // GetDirectoryName returns null above the root of the drive, which ends the loop and leads to
    // the exception below. The starting folder itself is tested first.
    for (string? d = from; d is not null; d = Path.GetDirectoryName(d))
    {
        if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
    }
    throw new InvalidOperationException("Run inside the repository (RunwayRush.slnx not found above " + from + ").");
}

// ---- template helpers -----------------------------------------------------------------------

internal enum Rhythm { EveryFrame, EveryXFrame, EveryXSecond }

/// <summary>
/// The one place that spells the interface and delegate names, so that the families and the
/// factories agree on them.
/// </summary>
internal static class Names
{
    public static string Contract(bool arrays, bool async) => (arrays, async) switch
    {
        (false, false) => "ITask",
        (true, false) => "ITaskArray",
        (false, true) => "ITaskAsync",
        _ => "ITaskArrayAsync",
    };

    /// <summary>
    /// The suffix order differs from Contract: the delegate is OnDoAnythingAsyncArray, the
    /// interface ITaskArrayAsync. Neither can be derived from the other by swapping the prefix.
    /// </summary>
    public static string Callback(bool arrays, bool async) => (arrays, async) switch
    {
        (false, false) => "OnDoAnything",
        (true, false) => "OnDoAnythingArray",
        (false, true) => "OnDoAnythingAsync",
        _ => "OnDoAnythingAsyncArray",
    };
}

/// <summary>One member of a family: how many type parameters, and whether each argument is an array of its type.</summary>
internal sealed record Arity(int N, bool Arrays)
{
    /// <summary>
    /// Raising this adds members to each family and operations to the three factories together, as
    /// they all loop over All.
    /// </summary>
    public const int MaxArity = 8;

    public static IEnumerable<Arity> All(bool arrays)
    {
        // An array member without arguments would have no array in it and would only repeat the
        // plain one, so that family starts at 1.
        for (int n = arrays ? 1 : 0; n <= MaxArity; n++) yield return new Arity(n, arrays);
    }

    /// <summary>
    /// Empty for N = 0, which makes the class or interface non-generic; &lt;T1, T2&gt; for N = 2.
    /// </summary>
    public string TypeParams => N == 0 ? "" : "<" + Join(i => $"T{i}") + ">";

    /// <summary>
    /// Gives T1 t1, T2 t2 or, with arrays, T1[] t1s, T2[] t2s. Args must produce the same names, as
    /// the emitted bodies pass on the parameters declared here.
    /// </summary>
    public string Params => Join(i => Arrays ? $"T{i}[] t{i}s" : $"T{i} t{i}");

    public string Args => Join(i => Arrays ? $"t{i}s" : $"t{i}");

    /// <summary>
    /// This and the three below add the comma only when there are arguments. After is for lists
    /// where something stands in front, Before for lists where something follows; using the bare
    /// text there would leave a stray or missing comma.
    /// </summary>
    public string ParamsAfter => N == 0 ? "" : ", " + Params;

    public string ArgsAfter => N == 0 ? "" : ", " + Args;

    public string ParamsBefore => N == 0 ? "" : Params + ", ";

    public string ArgsBefore => N == 0 ? "" : Args + ", ";

    /// <summary>
    /// Starts with a space so that it can be set directly after a word: "A task" becomes "A task of
    /// 1 argument" or "A task of 2 array arguments", and stays "A task" for none.
    /// </summary>
    public string OfArguments => N == 0 ? "" : Arrays ? $" of {N} array argument{(N == 1 ? "" : "s")}" : $" of {N} argument{(N == 1 ? "" : "s")}";

    /// <summary>
    /// Has no empty form for N = 0; TaskAssets uses it only in the branch for one or more
    /// arguments.
    /// </summary>
    public string OfArgumentsPassed => Arrays ? $" its {N} array argument{(N == 1 ? "" : "s")}" : $" its {N} argument{(N == 1 ? "" : "s")}";

    /// <summary>
    /// Numbers run from 1 to N. For N = 0 the range is empty and so is the result.
    /// </summary>
    private string Join(Func<int, string> item) => string.Join(", ", Enumerable.Range(1, N).Select(item));
}

/// <summary>Builds one generated file with LF line ends and four-space indents.</summary>
internal sealed class FileWriter
{
    private const string Header = "// Generated by tools/gen-tasks/gen-tasks.cs: edit the generator, not this file.\n";

    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Counted in levels, not spaces. Open and Close have to be paired, since this depth indents
    /// every later line of the file.
    /// </summary>
    private int _indent;

    public FileWriter(params string[] usings)
    {
        _sb.Append(Header);
        foreach (string u in usings) _sb.Append("using ").Append(u).Append(";\n");
        // The blank line parts the usings from the namespace, so a file without usings does not
        // get one.
        if (usings.Length > 0) _sb.Append('\n');
        _sb.Append("namespace VorlaSDK.KTaskLib;\n");
    }

    /// <summary>Starts a type: a blank line, then its summary.</summary>
    public void Doc(string summary)
    {
        // Supplies the gap before each type, the first after the namespace included, which is why
        // types are closed without a blank line.
        _sb.Append('\n');
        Line($"/// <summary>{summary}</summary>");
    }

    /// <summary>
    /// Only the start of the text is indented, so a caller passes one source line per call. The
    /// line end is appended as LF explicitly, because AppendLine would follow the system and make
    /// the check depend on where it runs.
    /// </summary>
    public void Line(string text) => _sb.Append(' ', _indent * 4).Append(text).Append('\n');

    /// <summary>
    /// Written without indentation, so blank lines inside a class carry no trailing spaces.
    /// </summary>
    public void Blank() => _sb.Append('\n');

    public void Open()
    {
        Line("{");
        _indent++;
    }

    /// <summary>Closes a block; members are followed by a blank line, the last member and types are not.</summary>
    public void Close(bool blankAfter = false)
    {
        // Stepped back before the brace is written, so it lines up with the one from Open.
        _indent--;
        Line("}");
        if (blankAfter) Blank();
    }

    public override string ToString() => _sb.ToString();
}
