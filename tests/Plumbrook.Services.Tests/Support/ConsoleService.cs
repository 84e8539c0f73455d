using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// The services with the console on, over a scratch database of either kind, on a clock the test can move; more
/// instances on the same database come from <see cref="AnotherInstanceAsync"/>, as behind a balancer.
/// </summary>
public sealed class ConsoleService : IAsyncDisposable
{
    public const string Operator = "alice";
    public const string Password = "correct horse battery";

    readonly ScratchDatabase database;
    readonly List<ServiceUnderTest> instances = [];
    string serviceToken = ServiceUnderTest.ServiceToken;
    Action<ServicesSettings>? change;

    ConsoleService(ScratchDatabase database) => this.database = database;

    public SteppedClock Clock { get; } = new();

    public ServiceUnderTest Service => instances[0];

    public StoreKind Kind => database.Kind;

    /// <param name="instances">How many instances start at once on the fresh database.</param>
    /// <param name="change">Any other settings of every instance.</param>
    public static async Task<ConsoleService> StartAsync(StoreKind kind, bool withOperator = true, int instances = 1,
        Action<ServicesSettings>? change = null)
    {
        var console = new ConsoleService(await ScratchDatabase.CreateAsync(kind)) { change = change };
        try
        {
            await Task.WhenAll(Enumerable.Range(0, instances).Select(_ => console.AnotherInstanceAsync()));
            if (withOperator)
                await console.AddOperatorAsync(Operator, Password);
            return console;
        }
        catch
        {
            await console.DisposeAsync();
            throw;
        }
    }

    public IReadOnlyList<ServiceUnderTest> Instances => instances;

    public async Task<ServiceUnderTest> AnotherInstanceAsync()
    {
        var settings = ServiceUnderTest.Settings(database.DataDir, database.Setting);
        settings.Console = true;
        settings.ConsoleClock = Clock;
        settings.ServiceToken = serviceToken;
        change?.Invoke(settings);
        var instance = await ServiceUnderTest.StartAsync(settings);
        lock (instances)
            instances.Add(instance);
        return instance;
    }

    /// <summary>Stops the instances and starts one anew on the same database, as after a deploy (with a new service token when given).</summary>
    public async Task RestartAsync(string? newServiceToken = null)
    {
        serviceToken = newServiceToken ?? serviceToken;
        foreach (var instance in instances)
            await instance.DisposeAsync();
        instances.Clear();
        await AnotherInstanceAsync();
    }

    public async Task AddOperatorAsync(string name, string password)
    {
        await using var handle = await database.OpenAsync();
        Assert.True(await new OperatorAccounts(handle, Clock).AddAsync(name, password, CancellationToken.None));
    }

    /// <summary>Every line of the audit log, oldest first, as "operator | action | record | detail".</summary>
    public async Task<List<string>> AuditAsync()
    {
        await using var handle = await database.OpenAsync();
        var entries = await new AuditLog(handle, Clock).PageAsync(null, 1000, CancellationToken.None);
        return entries.Reverse().Select(e => $"{e.Operator} | {e.Action} | {e.Record} | {e.Detail}").ToList();
    }

    internal async Task<T> WithDatabaseAsync<T>(Func<SqlDatabase, Task<T>> work)
    {
        await using var handle = await database.OpenAsync();
        return await work(handle);
    }

    public string DataDir => database.DataDir;

    public string DatabaseSetting => database.Setting;

    public async ValueTask DisposeAsync()
    {
        foreach (var instance in instances)
            await instance.DisposeAsync();
        await database.DisposeAsync();
    }
}
