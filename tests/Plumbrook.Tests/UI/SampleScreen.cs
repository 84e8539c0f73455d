using Plumbrook.Backend;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.UI;

/// <summary>A screen of the browser on a fresh headless host, with the services the app would host beside it.</summary>
static class SampleScreen
{
    public static HeadlessHost Open(string name, int width, int height, out LocalServices services)
    {
        SafeAreaCanvas.ResetStatics();
        Orvel.Reset();
        Corvana.ForgetProcessState();
        DialogBase.ForgetProcessState();
        var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        services = LocalServices.Start(EnvironmentConfigFile.LoadShipped().Sandbox, host.dataDir);
        ScreenBrowser.RegisterAll();
        SceneManager.LoadScene(ScreenBrowser.Resolve(name));
        Dispatcher.Initialize();
        SimulatedDevice.Install();
        return host;
    }
}
