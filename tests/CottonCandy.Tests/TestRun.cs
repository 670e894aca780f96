using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CottonCandy.Tests.Window;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace CottonCandy.Tests;

/// <summary>
/// xunit as usual, scheduled for a short run: the "Game" collection (the in-process game and its
/// statics) plays its classes one after another, while every other test (window games on a
/// display of their own, processes) runs on its own, the long ones first. Each class is printed
/// with its time as it ends, and the virtual displays are stopped when the run ends.
/// </summary>
public sealed class TestRunFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }
}

sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
    : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
{
    /// <summary>The collection of every test that runs the game in-process; it stays serial.</summary>
    public const string GameCollection = "Game";

    ClassClock? clock;
    TestGate? gate;

    /// <summary>
    /// Every collection starts at once; the gate lets a few tests play at a time, the longest
    /// first, so the run ends with short ones.
    /// </summary>
    protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
    {
        var cases = TestCases.ToList();
        TestRunOutput.Sink = DiagnosticMessageSink;
        clock = new ClassClock();
        gate = new TestGate(ExecutionOptions.DisableParallelizationOrDefault() ? 1 : Math.Max(1, ExecutionOptions.MaxParallelThreadsOrDefault()));
        var bus = new EvidenceBus(messageBus);
        TestRunOutput.Print(string.Format(CultureInfo.InvariantCulture, "Running {0} tests, up to {1} at once (maxParallelThreads in xunit.runner.json); each class is printed as it ends", cases.Count, gate.Places));
        // The game collection holds one place for the whole of its run; elsewhere each test takes a place of its own.
        var runs = cases.GroupBy(c => c.TestMethod.TestClass.TestCollection, TestCollectionComparer.Instance)
            .Select(g => g.Key.DisplayName == GameCollection
                ? gate.Run(TestGate.GameWeight, () => RunTestCollectionAsync(bus, g.Key, g.ToList(), cancellationTokenSource))
                : RunTestCollectionAsync(bus, g.Key, g.ToList(), cancellationTokenSource)).ToArray();
        // Every test asks for its place before the first is given, so the heaviest really go first.
        var asking = cases.Count(c => c.TestMethod.TestClass.TestCollection.DisplayName != GameCollection) + (cases.Any(c => c.TestMethod.TestClass.TestCollection.DisplayName == GameCollection) ? 1 : 0);
        await gate.Open(asking, TimeSpan.FromSeconds(5));
        var total = new RunSummary();
        foreach (var summary in await Task.WhenAll(runs)) total.Aggregate(summary);
        return total;
    }

    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        new CollectionRunner(clock!, gate!, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();

    protected override Task BeforeTestAssemblyFinishedAsync()
    {
        VirtualDisplay.StopAll();
        clock?.PrintSlowest(10);
        return base.BeforeTestAssemblyFinishedAsync();
    }
}

sealed class CollectionRunner(ClassClock clock, TestGate gate, ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancel)
    : XunitTestCollectionRunner(collection, cases, diagnostics, bus, orderer, aggregator, cancel)
{
    protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
    {
        var list = testCases.ToList();
        var started = Stopwatch.GetTimestamp();
        // Outside the game collection a class shares nothing between its tests: they run side by side.
        var together = TestCollection.DisplayName != AssemblyRunner.GameCollection;
        var summary = await new ClassRunner(gate, together, testClass, @class, list, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
        clock.Ran(testClass.Class.Name, summary, Stopwatch.GetElapsedTime(started));
        return summary;
    }
}

sealed class ClassRunner(TestGate gate, bool together, ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancel, IDictionary<Type, object> fixtures)
    : XunitTestClassRunner(testClass, @class, cases, diagnostics, bus, orderer, aggregator, cancel, fixtures)
{
    protected override async Task<RunSummary> RunTestMethodsAsync()
    {
        if (!together) return await base.RunTestMethodsAsync();
        var arguments = CreateTestClassConstructorArguments();
        var runs = TestCases.GroupBy(c => c.TestMethod, TestMethodComparer.Instance)
            .Select(m => RunTestMethodAsync(m.Key, (IReflectionMethodInfo)m.Key.Method, m, arguments)).ToArray();
        var summary = new RunSummary();
        foreach (var s in await Task.WhenAll(runs)) summary.Aggregate(s);
        return summary;
    }

    protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
        new MethodRunner(gate, together, testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
}

sealed class MethodRunner(TestGate gate, bool together, ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancel, object[] arguments)
    : XunitTestMethodRunner(testMethod, @class, method, cases, diagnostics, bus, aggregator, cancel, arguments)
{
    protected override async Task<RunSummary> RunTestCasesAsync()
    {
        if (!together) return await base.RunTestCasesAsync();
        var summary = new RunSummary();
        foreach (var s in await Task.WhenAll(TestCases.Select(c => gate.Run(TestGate.Weight(c), () => RunTestCaseAsync(c))))) summary.Aggregate(s);
        return summary;
    }
}

/// <summary>
/// Lets a fixed number of tests play at once; a free place goes to the heaviest waiting test
/// (long tests, then the game collection, then window games, then the rest), first come first served among equals.
/// </summary>
sealed class TestGate(int places)
{
    public int Places => places;

    readonly object gate = new();
    readonly PriorityQueue<TaskCompletionSource, (int, long)> waiting = new();
    long order;
    int free;

    /// <summary>Gives out the places once <paramref name="asking"/> tests wait for one (or the time is up).</summary>
    public async Task Open(int asking, TimeSpan patience)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < patience)
        {
            lock (gate)
                if (waiting.Count >= asking) break;
            await Task.Delay(10);
        }
        var turns = new List<TaskCompletionSource>();
        lock (gate)
        {
            free = places;
            while (free > 0 && waiting.TryDequeue(out var next, out _))
            {
                free--;
                turns.Add(next);
            }
        }
        foreach (var turn in turns) turn.SetResult();
    }

    public const int GameWeight = 50;

    public static int Weight(IXunitTestCase c) => Has(c, TestCategory.Long) ? 100 + Minutes(c) : Has(c, TestCategory.Window) ? 10 : 0;

    /// <summary>Among the long tests, the ones that take longest start first.</summary>
    static int Minutes(IXunitTestCase c) => c.Traits.TryGetValue(TestCategory.Minutes, out var m) && int.TryParse(m.FirstOrDefault(), out var n) ? n : 0;

    static bool Has(IXunitTestCase c, string category) => c.Traits.TryGetValue(TestCategory.Name, out var values) && values.Contains(category);

    /// <summary>Runs the test on a thread of its own once a place is free (window tests block on their game).</summary>
    public async Task<RunSummary> Run(int weight, Func<Task<RunSummary>> test)
    {
        TaskCompletionSource? turn = null;
        lock (gate)
        {
            if (free > 0) free--;
            else waiting.Enqueue(turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), (-weight, order++));
        }
        if (turn != null) await turn.Task;
        try
        {
            return await Task.Factory.StartNew(() => test().GetAwaiter().GetResult(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            TaskCompletionSource? next = null;
            lock (gate)
                if (!waiting.TryDequeue(out next, out _)) free++;
            next?.SetResult();
        }
    }
}

/// <summary>Prints each test class as its last test ends: how many passed and failed, and its time.</summary>
sealed class ClassClock
{
    readonly Dictionary<string, (int passed, int failed, int skipped, TimeSpan time)> ran = [];
    readonly Stopwatch run = Stopwatch.StartNew();

    /// <summary>Prints the class: its tests' time summed (what the class costs) and, when they ran side by side, from its first start to its end.</summary>
    public void Ran(string name, RunSummary summary, TimeSpan wall)
    {
        lock (ran)
        {
            var sum = (passed: summary.Total - summary.Failed - summary.Skipped, failed: summary.Failed, skipped: summary.Skipped, time: TimeSpan.FromSeconds((double)summary.Time));
            ran[name] = sum;
            var side = Math.Abs(wall.TotalSeconds - sum.time.TotalSeconds) > 1 ? string.Format(CultureInfo.InvariantCulture, " ({0:0.0} s from start to end)", wall.TotalSeconds) : "";
            TestRunOutput.Print(string.Format(CultureInfo.InvariantCulture, "[{0,4:0} s] {1,-48} {2,7:0.0} s  {3} passed{4}{5}{6}",
                run.Elapsed.TotalSeconds, Short(name), sum.time.TotalSeconds, sum.passed,
                sum.failed > 0 ? ", " + sum.failed + " FAILED" : "", sum.skipped > 0 ? ", " + sum.skipped + " skipped" : "", side));
        }
    }

    public void PrintSlowest(int count)
    {
        lock (ran)
        {
            TestRunOutput.Print("Slowest classes (time of their tests, summed):");
            foreach (var (name, sum) in ran.OrderByDescending(r => r.Value.time).Take(count))
                TestRunOutput.Print(string.Format(CultureInfo.InvariantCulture, "  {0,-60} {1,7:0.0} s", Short(name), sum.time.TotalSeconds));
            TestRunOutput.Print(string.Format(CultureInfo.InvariantCulture, "Run took {0:0} s", run.Elapsed.TotalSeconds));
        }
    }

    static string Short(string name) => name.StartsWith("CottonCandy.Tests.", StringComparison.Ordinal) ? name["CottonCandy.Tests.".Length..] : name;
}

/// <summary>Lines for the person watching the run, printed while it runs.</summary>
static class TestRunOutput
{
    static readonly object gate = new();

    public static IMessageSink? Sink { get; set; }

    public static void Print(string line)
    {
        lock (gate)
        {
            // The VSTest adapter shows xunit's diagnostic messages as they come; a bare runner gets standard error.
            if (Sink is { } sink) sink.OnMessage(new DiagnosticMessage(line));
            else Console.Error.WriteLine(line);
        }
    }
}

/// <summary>Watches each test's result, so that a failed window test keeps its games' evidence and the rest is cleaned away.</summary>
sealed class EvidenceBus(IMessageBus inner) : IMessageBus
{
    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestStarting:
                WindowEvidence.Begin();
                break;
            case ITestFailed:
                WindowEvidence.Failed();
                break;
            case ITestFinished:
                WindowEvidence.End();
                break;
        }
        return inner.QueueMessage(message);
    }

    public void Dispose() { }
}

/// <summary>The categories a filter can take: <c>--filter Category=Window</c>, <c>Category!=Window</c>, <c>Category=Long</c>.</summary>
public static class TestCategory
{
    public const string Name = "Category";

    /// <summary>Tests that start the game in a real window.</summary>
    public const string Window = "Window";

    /// <summary>Tests of a minute or more: the monkeys, the kills, the long roads.</summary>
    public const string Long = "Long";

    /// <summary>A long test's rough length in minutes, so that the longest start first: <c>[Trait(TestCategory.Minutes, "3")]</c>.</summary>
    public const string Minutes = "Minutes";
}
