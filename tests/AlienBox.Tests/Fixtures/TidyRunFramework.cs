/*
 * Plugs a custom runner into xunit: the assembly attribute names the framework class and its
 * assembly as strings, so renaming either means changing the attribute too. The framework hands
 * out an executor, whose runner splits the test cases into two passes. Around both passes the
 * runner makes and deletes the temporary root that the tests share through a static property.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("AlienBox.Tests.Fixtures.TidyRunFramework", "AlienBox.Tests")]

namespace AlienBox.Tests.Fixtures;

/// <summary>
/// The tests' runner with one change: <see cref="TempRootCheck"/> runs after every other test has ended (their class
/// and collection fixtures disposed), so it sees what the run left under <see cref="TempFolder.Root"/>. The root
/// is made when the run starts and removed, with whatever was left in it, when the run ends.
/// </summary>
public sealed class TidyRunFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        /// <summary>
        /// The base method returns void, so the caller cannot await this one; it learns of progress
        /// and the end from the messages sent to executionMessageSink.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override Task AfterTestAssemblyStartingAsync()
        {
            Directory.CreateDirectory(TempFolder.Root);
            return base.AfterTestAssemblyStartingAsync();
        }

        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            var all = TestCases.ToList();
            // Empty when a filter leaves the check out of the run; the second pass is then
            // skipped.
            var last = all.Where(c => c.TestMethod.TestClass.Class.Name == typeof(TempRootCheck).FullName).ToList();
            TestCases = all.Except(last).ToList();
            // The base method runs whatever TestCases holds, so swapping that list makes the
            // passes; awaiting the first keeps the check from overlapping other tests.
            var summary = await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            if (last.Count > 0 && !cancellationTokenSource.IsCancellationRequested)
            {
                TestCases = last;
                // Adds the second pass's counts to the first's: 200 tests and 1 check report 201.
                summary.Aggregate(await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource));
            }
            TestCases = all;
            return summary;
        }

        protected override Task BeforeTestAssemblyFinishedAsync()
        {
            // Comes after both passes, since deleting sooner would hide leftovers from the check.
            TempFolder.Delete(TempFolder.Root);
            return base.BeforeTestAssemblyFinishedAsync();
        }
    }
}
