using System.Collections;
using Plumbrook.Services;
using Velmora.Backend;
using Velmora.Corvana;

/// <summary>
/// The kit for a payout sample: started in the tracking-only mode against the samples' own services, with a
/// sample player record kept in a scratch folder of the data directory, so a sample never changes the install's
/// own record. The player's wallet gets the record's sample balance, then <see cref="seed"/> runs and the
/// sample's screen opens.
/// </summary>
internal sealed class SampleKit : Behaviour
{
    Action<PlayerBase> fill = _ => { };
    Func<string, Task>? seed;
    Action open = () => { };

    /// <summary>Adds the kit to the sample's scene; <paramref name="fill"/> sets the record's sample values.</summary>
    public static void Add(Action<PlayerBase> fill, Action open, Func<string, Task>? seed = null)
    {
        CorvanaResources.Register();
        var sandbox = EnvironmentConfigFile.LoadShipped().Sandbox ?? new EnvironmentConfig();
        sandbox.InitializationMode = InitType.ONLY_TRACKING;
        var kit = new GameObject("Sample Kit");
        kit.AddComponent<Corvana>().SandboxConfig = sandbox;
        var starter = kit.AddComponent<SampleKit>();
        (starter.fill, starter.open, starter.seed) = (fill, open, seed);
    }

    protected internal override void Start()
    {
        Application.persistentDataPath = Path.Combine(Application.persistentDataPath, "samples");
        Directory.CreateDirectory(Application.persistentDataPath);
        var player = PlayerBase.Create<DefaultPlayer>();
        player.CurrencySymbol = "$";
        fill(player);
        StartCoroutine(Run(player));
    }

    IEnumerator Run(PlayerBase player)
    {
        var services = SampleServices.Start();
        yield return services;
        if (services.IsCompletedSuccessfully)
        {
            var (app, tokens) = services.Result;
            WalletAPI.BaseUrl = PayoutAPI.BaseUrl = ServicesHost.BaseUrl(app);
            WalletAPI.ApiKey = PayoutAPI.ApiKey = tokens.ClientToken;
        }
        else Log.Error("the samples' services did not start: " + services.Exception?.GetBaseException().Message);
        bool started = false;
        Corvana.Init(player, () => started = true, static () => Log.Error("the sample's kit did not start"));
        yield return new WaitUntil(() => started);
        var ready = Seed(player);
        yield return ready;
        if (ready.IsFaulted) Log.Error("the sample's data could not be set up: " + ready.Exception?.GetBaseException().Message);
        open();
    }

    async Task Seed(PlayerBase player)
    {
        if (player.Currency > 0) await SampleServices.CreditAsync(player.Uuid, player.Currency);
        if (seed != null) await seed(player.Uuid);
    }
}
