/*
 * Asks /healthz with a GET that adds no header of its own and compares the whole body, so any
 * detail added beside "ok" fails the test.
 */
using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

[Collection(ServicesCollection.Name)]
public sealed class HealthTests(ServicesFixture fixture)
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task The_health_check_needs_no_token_and_tells_nothing_but_ok(StoreKind kind)
    {
        var service = await fixture.ServiceAsync(kind);
        using var response = await service.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }
}
