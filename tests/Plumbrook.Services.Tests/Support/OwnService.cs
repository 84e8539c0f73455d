/*
 * Starts an in-process service after letting the caller alter the default test settings, and ties
 * its directory to its lifetime: both go on dispose.
 */
namespace Plumbrook.Services.Tests.Support;

/// <summary>A service with settings of its own over a SQLite file in a fresh directory, for tests that change settings.</summary>
public sealed class OwnService : IAsyncDisposable
{
    OwnService(ServiceUnderTest service, string dataDir)
    {
        Service = service;
        DataDir = dataDir;
    }

    public ServiceUnderTest Service { get; }

    public string DataDir { get; }

    public string DatabaseFile => Path.Combine(DataDir, "services.db");

    public static async Task<OwnService> StartAsync(Action<ServicesSettings> change, string url = "http://127.0.0.1:0")
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-own-service-" + Guid.NewGuid().ToString("N"));
        var settings = ServiceUnderTest.Settings(dataDir);
        // Must run before the start, which reads the settings.
        change(settings);
        try
        {
            return new OwnService(await ServiceUnderTest.StartAsync(settings, url), dataDir);
        }
        catch
        {
            // After a failed start the caller has no object to dispose, so the directory is
            // removed here before the error goes on.
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The service stops first, so that it no longer uses the database file when the directory
        // is deleted.
        await Service.DisposeAsync();
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }
}
