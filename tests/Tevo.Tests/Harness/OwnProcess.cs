using System.Reflection;

namespace Tevo.Tests;

/// <summary>Begins the name of the collection of a test class that runs beside the others: its tests touch no
/// process-wide state of the test host (no test world, no reset, no engine static, no environment), because they
/// start the game as a process of its own or work on values alone. Each such class takes a name of its own: the tests
/// of one collection run one at a time.</summary>
public static class OwnProcess
{
    public const string Prefix = "Own process: ";
}

public class OwnProcessTests
{
    /// <summary>Any other named collection would run beside the one the process-wide tests share, and race them.</summary>
    [Fact]
    public void Every_named_collection_is_one_of_a_class_that_runs_in_its_own_process()
    {
        var names = new Dictionary<string, List<string>>();
        foreach (var type in typeof(OwnProcessTests).Assembly.GetTypes())
        {
            var collection = type.GetCustomAttribute<CollectionAttribute>();
            if (collection == null) continue;
            string name = (string)type.GetCustomAttributesData().First(a => a.AttributeType == typeof(CollectionAttribute)).ConstructorArguments[0].Value!;
            if (!names.TryGetValue(name, out var owners)) names[name] = owners = new List<string>();
            owners.Add(type.FullName!);
        }
        Assert.All(names, n => Assert.True(n.Key.StartsWith(OwnProcess.Prefix, StringComparison.Ordinal),
            $"collection \"{n.Key}\" of {string.Join(", ", n.Value)} would run beside the process-wide tests"));
        Assert.NotEmpty(names);
    }
}
