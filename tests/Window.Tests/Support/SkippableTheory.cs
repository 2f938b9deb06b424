using Xunit.Abstractions;
using Xunit.Sdk;

namespace Window.Tests;

/// <summary>
/// Thrown by a window test that has found, once running, that it cannot measure here (the machine too starved to
/// read the window in time, say): a <see cref="SkippableTheoryAttribute"/> reports the test as skipped with this
/// reason instead of failed.
/// </summary>
public sealed class SkipException(string reason) : Exception(reason);

/// <summary>
/// A window theory, skipped as <see cref="DrivingTheoryAttribute"/> is, and also when it throws a
/// <see cref="SkipException"/>: a measurement that could not be made must not read as a fault of the game.
/// </summary>
[XunitTestCaseDiscoverer("Window.Tests.SkippableTheoryDiscoverer", "Window.Tests")]
public class SkippableTheoryAttribute : TheoryAttribute
{
    public SkippableTheoryAttribute() => Skip = WindowSkip.Reason(drives: true);
}

public sealed class SkippableTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory, object[] row) =>
        [new SkippableTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, row)];
}

public sealed class SkippableTestCase : XunitTestCase
{
    [Obsolete("For the runner's deserialisation only.")]
    public SkippableTestCase() { }

    public SkippableTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, object[] arguments)
        : base(diagnostics, display, displayOptions, method, arguments) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
    {
        using var skipping = new SkippingBus(bus);
        var summary = await base.RunAsync(diagnostics, skipping, constructorArguments, aggregator, cancellation);
        summary.Failed -= skipping.Skipped;
        summary.Skipped += skipping.Skipped;
        return summary;
    }

    /// <summary>Passes the messages on, turning a failure by <see cref="SkipException"/> into a skip.</summary>
    private sealed class SkippingBus(IMessageBus inner) : IMessageBus
    {
        public int Skipped { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.FirstOrDefault() == typeof(SkipException).FullName)
            {
                Skipped++;
                return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "skipped"));
            }
            return inner.QueueMessage(message);
        }

        // The runner owns the bus it passed in.
        public void Dispose() { }
    }
}
