using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tressil.Tests.ShardedTestFramework", "Tressil.Tests")]

namespace Tressil.Tests;

/// <summary>
/// The engine and the program keep their world in statics, so one process runs one test at a time. The project is
/// built once per shard (its target frameworks shard1, shard2, ...) and each build's process discovers only its own
/// share of the tests, so the shards run side by side. A test belongs to the shard its name hashes to, the same in
/// every build; a build without a shard number runs every test.
/// </summary>
public sealed class ShardedTestFramework(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink, Shard.OfThisBuild);

    sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink diagnostics, Shard shard)
        : XunitTestFrameworkDiscoverer(assembly, source, diagnostics)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
            base.FindTestsForType(testClass, includeSourceInformation, shard.Count > 1 ? new ShareOnly(messageBus, shard) : messageBus, discoveryOptions);
    }

    /// <summary>Passes on the discovered tests of one shard and every other message.</summary>
    sealed class ShareOnly(IMessageBus inner, Shard shard) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) =>
            message is ITestCaseDiscoveryMessage found && !shard.Holds(found.TestCase) || inner.QueueMessage(message);

        // The inner bus belongs to the discoverer.
        public void Dispose() { }
    }
}

/// <summary>Shard <see cref="Number"/> of <see cref="Count"/>, from the build's "TestShard" metadata ("2/4").</summary>
public readonly record struct Shard(int Number, int Count)
{
    public static Shard OfThisBuild { get; } = Read();

    static Shard Read()
    {
        var value = typeof(Shard).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TestShard")?.Value;
        var parts = value?.Split('/');
        return parts is { Length: 2 } && int.TryParse(parts[0], out int n) && int.TryParse(parts[1], out int c) && c > 0 && n >= 1 && n <= c
            ? new Shard(n, c) : new Shard(1, 1);
    }

    /// <summary>
    /// A hash of the class, the method and the arguments, the same in every build and process (a cryptographic one:
    /// the low bits of simple string hashes follow the names' last letters, and the shards came out two to one).
    /// </summary>
    public bool Holds(ITestCase test)
    {
        var name = test.TestMethod.TestClass.Class.Name + "." + test.TestMethod.Method.Name + "|" + test.DisplayName;
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name));
        return BitConverter.ToUInt32(hash, 0) % (uint)Count == (uint)(Number - 1);
    }
}
