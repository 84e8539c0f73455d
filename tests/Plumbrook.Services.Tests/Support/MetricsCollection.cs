namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// The metrics tests run alone, after every other test: the framework's request histograms are read from every app
/// in the process, so another test's requests at the same time would move the counts they compare.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsCollection
{
    public const string Name = "metrics";
}
