/*
 * Lets test classes that join this collection by name share one ServicesFixture.
 */
namespace Plumbrook.Services.Tests.Support;

[CollectionDefinition(Name)]
public sealed class ServicesCollection : ICollectionFixture<ServicesFixture>
{
    public const string Name = "services";
}
