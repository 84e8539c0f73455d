namespace Plumbrook.Tests.Backend;

/// <summary>Both clients pointed at a scripted server on loopback, on a fresh headless engine.</summary>
public abstract class ScriptedServerTests : IDisposable
{
    protected const string Uuid = "player-1";

    protected readonly BackendHost backend = new();
    protected readonly StubServer stub = new();

    protected ScriptedServerTests() => backend.PointClientsAt(stub.BaseUrl, "client-token");

    public void Dispose()
    {
        stub.Dispose();
        backend.Dispose();
    }
}
