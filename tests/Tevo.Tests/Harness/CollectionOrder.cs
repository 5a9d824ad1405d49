using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tevo.Tests;

/// <summary>The collection of the process-wide tests starts first: it is the longest and runs one test at a time, so
/// the classes that run beside it (OwnProcess) fill the other threads around it instead of holding it back.</summary>
public sealed class CollectionOrder : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(c => c.DisplayName.StartsWith(OwnProcess.Prefix, StringComparison.Ordinal) ? 1 : 0)
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
