namespace Plumbrook.Platform;

/// <summary>A store page: the app's name and description, and a button that installs or opens it.</summary>
internal sealed class StorePageScreen : DeviceScreen
{
    string packageName = "", title = "", description = "";
    Text action = null!, status = null!;
    bool installing;

    public void Describe(string pPackageName, string pTitle, string pDescription)
    {
        packageName = pPackageName;
        title = pTitle;
        description = pDescription;
    }

    bool isOwnApp => packageName == Application.identifier;

    protected override void Layout()
    {
        var bar = DeviceUi.Panel(root, "Bar", Color.white, new(0, 0), new(1, 0), new(0, 0), new(0, 170)).transform;
        DeviceUi.Button(bar, "◀", Color.white, DeviceUi.Ink, new(0, 0.5f), new(0, 0.5f), new(20, -60), new(140, 60), Close, 56);
        DeviceUi.Label(bar, "Store", 48, DeviceUi.Ink, TextAnchor.MiddleLeft, new(0, 0), new(1, 1), new(170, 0), new(0, 0));
        var icon = DeviceUi.Panel(root, "Icon", DeviceUi.Accent, new(0, 0), new(0, 0), new(60, 230), new(300, 470), 48);
        DeviceUi.Label(icon.transform, title.Length > 0 ? title[..1].ToUpperInvariant() : "?", 120, Color.white,
            TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        DeviceUi.Label(root, title, 64, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(340, 240), new(-40, 330));
        DeviceUi.Label(root, packageName, 34, DeviceUi.Muted, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(340, 340), new(-40, 390));
        DeviceUi.Label(root, description, 42, DeviceUi.Ink, TextAnchor.UpperLeft, new(0, 0), new(1, 0), new(60, 680), new(-60, 980));
        var button = DeviceUi.Button(root, "", DeviceUi.Accent, Color.white, new(0, 0), new(1, 0), new(60, 520), new(-60, 640), Act);
        action = button.GetComponentInChildren<Text>()!;
        status = DeviceUi.Label(root, "", 36, DeviceUi.Muted, TextAnchor.MiddleCenter, new(0, 0), new(1, 0), new(60, 990), new(-60, 1060));
        ShowState();
    }

    void ShowState() => action.text = isOwnApp ? "Installed" : DeviceApps.IsInstalled(packageName) ? "Open" : "Install";

    void Act()
    {
        if (isOwnApp || installing) return;
        if (DeviceApps.IsInstalled(packageName))
        {
            SimulatedDevice.Post(() => SimulatedDevice.Install().ShowGame(packageName, title));
            return;
        }
        installing = true;
        action.text = "Installing…";
        Orvel.InstallPartnerApp(packageName).ContinueWith(t => SimulatedDevice.Post(() => Installed(t)),
            TaskScheduler.Default);
    }

    void Installed(Task<OrvelPartnerApp> install)
    {
        installing = false;
        if (destroying) return;
        if (install.IsFaulted)
        {
            status.text = "Could not install: " + install.Exception!.GetBaseException().Message;
            ShowState();
            return;
        }
        DeviceApps.Add(packageName, install.Result.GetInstallDate() ?? DateTime.UtcNow);
        status.text = title + " is installed.";
        ShowState();
    }
}
