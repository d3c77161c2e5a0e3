using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Fusemaze.Tests.CaseParallelFramework", "Fusemaze.Tests")]

namespace Fusemaze.Tests;

/// <summary>
/// xUnit runs the cases of one class one after another; here almost every case starts the executable in a
/// data folder of its own and waits for it, so a class of a dozen runs was the whole suite's critical path.
/// This framework runs the cases of a class side by side. A collection that turns parallel runs off keeps its
/// cases one at a time; a class of the <see cref="LevelWin"/> collection (its tests drive the game's class-wide
/// values in this process) runs as xUnit runs it, holding <see cref="LevelWin.Gate"/>, unless it takes the gate
/// round its in-process part itself.
/// </summary>
public sealed class CaseParallelFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    /// <summary>Cases running at once, over all classes: twice the cores, as a case waits for its process or the gate much of its time.</summary>
    internal static readonly SemaphoreSlim Slots = new(2 * Environment.ProcessorCount);

    static CaseParallelFramework()
    {
        // Each running case blocks a pool thread while its process runs; the pool must not wait a second to add one.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, cases, diagnostics, execution, options)
    {
        /// <summary>The named collections start first: their in-process parts run in turn, the rest fill the other cores around them.</summary>
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            TestCollectionOrderer = new NamedFirst(TestCollectionOrderer);
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    sealed class NamedFirst(ITestCollectionOrderer inner) : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            inner.OrderTestCollections(testCollections).OrderBy(static c => c.CollectionDefinition == null);
    }

    sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics,
        IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, cases, diagnostics, bus, orderer, aggregator, cancellation)
    {
        bool Serial => TestCollection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).FirstOrDefault()
            ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;

        protected override async Task<RunSummary> RunTestClassesAsync()
        {
            if (Serial) return await base.RunTestClassesAsync();
            var classes = TestCases.GroupBy(static c => c.TestMethod.TestClass, TestClassComparer.Instance)
                .Select(c => RunTestClassAsync(c.Key, (IReflectionTypeInfo)c.Key.Class, c));
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(classes.ToList())) summary.Aggregate(run);
            return summary;
        }

        protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
        {
            if (Serial) return await base.RunTestClassAsync(testClass, @class, testCases);
            if (TestCollection.DisplayName == LevelWin.Name && !@class.GetCustomAttributes(typeof(LevelWin.GatesItselfAttribute)).Any())
            {
                // In-process throughout: the class runs as xUnit runs it, its cases in turn, holding the gate.
                await LevelWin.Gate.WaitAsync();
                try { return await base.RunTestClassAsync(testClass, @class, testCases); }
                finally { LevelWin.Gate.Release(); }
            }
            return await new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
        }
    }

    sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases,
        IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, @class, cases, diagnostics, bus, orderer, aggregator, cancellation, collectionFixtures)
    {
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            var methods = TestCaseOrderer.OrderTestCases(TestCases).GroupBy(static c => c.TestMethod, TestMethodComparer.Instance)
                .Select(m => RunTestMethodAsync(m.Key, (IReflectionMethodInfo)m.Key.Method, m, []));
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(methods.ToList())) summary.Aggregate(run);
            return summary;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method,
            IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CreateTestClassConstructorArguments).RunAsync();
    }

    /// <summary>The rows of a theory side by side too, each with constructor arguments of its own (an output helper belongs to one running test).</summary>
    sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method,
        IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation, Func<object[]> arguments)
        : TestMethodRunner<IXunitTestCase>(testMethod, @class, method, cases, bus, aggregator, cancellation)
    {
        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(TestCases.Select(RunTestCaseAsync).ToList())) summary.Aggregate(run);
            return summary;
        }

        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            await Slots.WaitAsync();
            try
            {
                if (CancellationTokenSource.IsCancellationRequested) return new RunSummary();
                return await Task.Run(() => testCase.RunAsync(diagnostics, MessageBus, arguments(), new ExceptionAggregator(Aggregator),
                    CancellationTokenSource));
            }
            finally { Slots.Release(); }
        }
    }
}
